namespace Game.Util;

/// <summary>Editor display of an enumeration field: a label and the order of its values. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumLabelAttribute : Attribute
{
    public string label;
    public int[] order;

    public EnumLabelAttribute(string label) : this(label, Array.Empty<int>()) { }

    public EnumLabelAttribute(string label, params int[] order)
    {
        this.label = label;
        this.order = order ?? Array.Empty<int>();
    }
}

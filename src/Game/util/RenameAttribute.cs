namespace Game.Util;

/// <summary>Editor display name of a field. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RenameAttribute : Attribute
{
    public string name;

    public RenameAttribute(string name) => this.name = name;
}

namespace Game.Config;

/// <summary>Names an authoring-tool action on a text field; only the name is kept, the action is the tool's.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ProcessableStringAttribute : Attribute
{
    public readonly string m_actionName;

    public ProcessableStringAttribute(string actionName, Action? action = null)
    {
        m_actionName = actionName;
    }
}

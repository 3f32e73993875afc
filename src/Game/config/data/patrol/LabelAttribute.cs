namespace Game.Config;

/// <summary>Marks a field for the authoring tool's labels; carries nothing the client uses.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class)]
public sealed class LabelAttribute : Attribute
{
}

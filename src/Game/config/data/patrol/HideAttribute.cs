namespace Game.Config;

/// <summary>Marks a field as hidden in the authoring tool; carries nothing the client uses.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class)]
public sealed class HideAttribute : Attribute
{
}

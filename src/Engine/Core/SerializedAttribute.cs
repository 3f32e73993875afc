namespace Engine;

/// <summary>Marks a non-public field that Instantiate copies and templates may set, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

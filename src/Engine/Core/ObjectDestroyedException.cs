namespace Engine;

/// <summary>Thrown on member access to an engine object after the destroy flush has run for it.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string typeName, string name)
        : base($"The {typeName} \"{name}\" has been destroyed but is still being accessed.") { }
}

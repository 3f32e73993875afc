namespace Engine;

/// <summary>A named animation of a given length.</summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length) : base(name) => Length = length;

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
}

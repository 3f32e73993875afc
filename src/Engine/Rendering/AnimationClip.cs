namespace Engine;

/// <summary>A named animation of a given length.</summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length, bool loops = false) : base(name)
    {
        Length = length;
        Loops = loops;
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loops { get; }
}

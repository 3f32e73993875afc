namespace Engine;

/// <summary>The trail a moving effect leaves: whether it emits, how long a point lives, and clearing what it left.</summary>
public sealed class TrailRenderer : Behaviour
{
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Times the trail was cleared.</summary>
    public int ClearCount { get; private set; }

    public void Clear() => ClearCount++;
}

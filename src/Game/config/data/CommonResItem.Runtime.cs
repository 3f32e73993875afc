namespace Game.Config;

// The streaming manager's run-time state of an item, which the files never carry, and its identity as a key.
public sealed partial class CommonResItem
{
    // The streaming manager's own state; the files never carry it.
    public float CullingDistance;
    public float[]? lods;
    public bool IsVisible;
    public int Index;
    public LoadState LoadState;
    public object? Instance;
    public int? HashCode;

    /// <summary>The identity hash taken at the first call and kept: an item stays the same key whatever its fields become.</summary>
    public override int GetHashCode() => HashCode ??= System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

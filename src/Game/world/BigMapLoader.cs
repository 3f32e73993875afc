using System.Numerics;

namespace Game.World;

// Stands in for the open-world streaming: no block streams yet, so every chunk counts as loaded unless a test
// marks blocks as missing.
public sealed class BigMapLoader
{
    public const float BlockSize = 128f;

    public static BigMapLoader Instance { get; set; } = new();

    /// <summary>Blocks (by key) reported as not loaded; the streaming fills this when it lands, tests until then.</summary>
    public readonly HashSet<int> m_unloadedBlocks = new();

    public bool IsBigMapLoadFinish { get; set; } = true;

    /// <summary>The block key of a position: ceil(z / 128) + ceil(x / 128) × 100.</summary>
    public static int BlockKey(Vector3 position) =>
        (int)MathF.Ceiling(position.Z / BlockSize) + (int)MathF.Ceiling(position.X / BlockSize) * 100;

    public bool IsChunkLoaded(Vector3 position) => !m_unloadedBlocks.Contains(BlockKey(position));

    public bool IsChunkRealLoaded(Vector3 position) => IsChunkLoaded(position);
}

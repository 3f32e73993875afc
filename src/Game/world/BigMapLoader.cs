/*
 * Streams the open world around the player. LoadMap takes the player's position, lets each living
 * block choose its detail levels, releases blocks that hold nothing, and fills the window again
 * when the player's block index changes. Blocks sit in m_Blocks under BigworldBlock.GetID, while
 * the loading itself runs through BigworldBlock's shared queue. The IsChunk tests and
 * IsBigMapLoadFinish read the states those loads leave behind, and LoadCurUnExistChunk waits on
 * them in a routine. ClearMapInfo resets the last index, so the next LoadMap in the open world
 * fills the window afresh.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.World;

/// <summary>
/// The open world's block streamer: every frame each block re-decides its levels, empty blocks go, and when the
/// player enters another block the missing blocks of the 7 × 7 window around it are made.
/// </summary>
public sealed class BigMapLoader
{
    public const string BigWorldRootName = "BigWorldMapRoot";

    private static BigMapLoader? s_instance;

    /// <summary>
    /// BigworldBlock.UpdatePos measures its distances with a literal 128 and InitMapProp sets this
    /// field back to 128, so the block size cannot be changed here alone.
    /// </summary>
    public static int nodeWidth = 128;
    public static int m_groundGridInterval = 3;
    public static int m_nearGridInterval = 1;

    public int worldWidth = 400, worldLength = 8192;
    public int m_worldWidthNumber, m_worldLengthNumber;
    public readonly Dictionary<int, BigworldBlock> m_Blocks = new();
    /// <summary>
    /// -100 means no block yet: it lies outside the indices 1 to 64 of an 8192-unit side, so the
    /// first LoadMap sees a change and fills the window.
    /// </summary>
    public int m_lastX = -100, m_lastY = -100;
    public SceneObject? m_mapRoot;
    public Vector3 m_loadTargetPos;
    public Routine? m_loadUnexistChunkRoutine;
    public bool isUse8192BigWorld = true;
    private readonly List<int> m_RemoveBlockList = new();

    public static BigMapLoader Instance => s_instance ??= new BigMapLoader();

    public int WorldWidth => worldWidth;
    public int WorldLength => worldLength;
    public bool IsUse8192BigWorld { get => isUse8192BigWorld; set => isUse8192BigWorld = value; }

    /// <summary>The block index of a coordinate: block i covers (128 (i − 1), 128 i].</summary>
    public static int IndexOf(float c) => (int)MathF.Ceiling(c / nodeWidth);

    /// <summary>
    /// Undoes GetID (x * 100 + y) as long as y is between 0 and 99: 1205 gives (12, 5).
    /// </summary>
    public static (int x, int y) IdToIndex(int id) => (id / 100, id % 100);

    public void InitMapProp()
    {
        worldWidth = worldLength = 8192;
        nodeWidth = 128;
        m_worldWidthNumber = (int)Math.Ceiling(worldWidth / (double)nodeWidth);
        m_worldLengthNumber = (int)Math.Ceiling(worldLength / (double)nodeWidth);
        InitMapRoot();
    }

    public void InitMapRoot()
    {
        if (EngineObject.IsAlive(m_mapRoot)) return;
        m_mapRoot = SceneObject.FindByTag(BigWorldRootName) ?? SceneObject.FindByName(BigWorldRootName);
        if (m_mapRoot != null) return;
        m_mapRoot = new SceneObject(BigWorldRootName) { Tag = BigWorldRootName };
        m_mapRoot.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Forgets the blocks (their objects go with the scene) and every request but a load in flight.</summary>
    public void ClearMapInfo()
    {
        m_lastX = m_lastY = -100;
        m_Blocks.Clear();
        BigworldBlock.ClearAllLoadRequest();
        BigworldBlock.ForgetMissingConfigs();
    }

    public void LoadMap(Vector3 playerPos, bool forceUpdate = false, int? gridInterval = null)
    {
        if (GameSceneManager.Instance?.IsInBigWorld() != true) return;
        using var step = FrameTimes.Measure(FrameTimes.Streaming);
        foreach (var (id, block) in m_Blocks)
        {
            // A block with no instance and all four states at None is no longer valid. A block the
            // tables do not list ends here on the call after it was made, and is not made again
            // until the player's index changes or forceUpdate is set.
            if (EngineObject.IsAlive(block) && block.IsValid()) block.UpdatePos(playerPos.X, playerPos.Z);
            else m_RemoveBlockList.Add(id);
        }
        // Removal waits for the loop above to end, so m_Blocks is not changed while it is being
        // enumerated.
        for (int i = m_RemoveBlockList.Count - 1; i >= 0; i--)
        {
            int id = m_RemoveBlockList[i];
            if (m_Blocks.Remove(id, out var block) && EngineObject.IsAlive(block)) block.Release();
        }
        m_RemoveBlockList.Clear();

        int curX = IndexOf(playerPos.X), curY = IndexOf(playerPos.Z);
        if (curX == m_lastX && curY == m_lastY && !forceUpdate) return;
        if (!EngineObject.IsAlive(m_mapRoot)) InitMapRoot();
        (m_lastX, m_lastY, m_loadTargetPos) = (curX, curY, playerPos);

        int saved = m_groundGridInterval;
        // Lent to the static because block.Init reads the same interval, through UpdatePos and
        // RangeOf, to decide on LOD1. The finally block puts it back even when a block throws. A
        // value of 1 makes a 3 × 3 window.
        if (gridInterval is { } gi) m_groundGridInterval = gi;
        try
        {
            int g = m_groundGridInterval;
            for (int i = curX - g; i <= curX + g; i++)
            {
                for (int j = curY - g; j <= curY + g; j++)
                {
                    int id = BigworldBlock.GetID(i, j);
                    if (m_Blocks.ContainsKey(id)) continue;
                    var (bx, by) = IdToIndex(id);
                    var go = new SceneObject(string.Format("{0}_{1}", bx, by));
                    var block = go.Add<BigworldBlock>();
                    block.Init(bx, by, playerPos.X, playerPos.Z, m_mapRoot!.Transform);
                    m_Blocks[id] = block;
                }
            }
        }
        finally
        {
            m_groundGridInterval = saved;
        }
    }

    private BigworldBlock? BlockAt(Vector3 position) =>
        m_Blocks.TryGetValue(BigworldBlock.GetID(IndexOf(position.X), IndexOf(position.Z)), out var b) && EngineObject.IsAlive(b) ? b : null;

    /// <summary>Blocks a test reports as not streamed in, in any scene (view tests that need no world).</summary>
    internal readonly HashSet<int> m_unloadedForTests = new();

    internal static int BlockIdOf(Vector3 position) => BigworldBlock.GetID(IndexOf(position.X), IndexOf(position.Z));

    /// <summary>
    /// Outside the open world nothing is streamed, so the answer is true. Inside it a position
    /// without a living block is false, while a block missing from the table counts as loaded
    /// because there is nothing to wait for.
    /// </summary>
    public bool IsChunkLoaded(Vector3 position)
    {
        if (m_unloadedForTests.Count > 0 && m_unloadedForTests.Contains(BlockIdOf(position))) return false;
        if (GameSceneManager.Instance?.IsInBigWorld() != true) return true;
        return BlockAt(position)?.IsLod0Loaded ?? false;
    }

    /// <summary>
    /// Stricter than IsChunkLoaded: a block missing from the table stays false, since its LOD0
    /// state never reaches Loaded.
    /// </summary>
    public bool IsChunkRealLoaded(Vector3 position)
    {
        if (m_unloadedForTests.Count > 0 && m_unloadedForTests.Contains(BlockIdOf(position))) return false;
        if (GameSceneManager.Instance?.IsInBigWorld() != true) return true;
        return BlockAt(position)?.IsLod0RealLoaded ?? false;
    }

    public bool IsBigMapLoadFinish
    {
        // Looks only at blocks within one index of the last LoadMap position, so distant blocks
        // still loading do not hold it up. It is also true when there are no such blocks, so it
        // tells nothing before LoadMap has run.
        get
        {
            foreach (var block in m_Blocks.Values)
                if (EngineObject.IsAlive(block) && block.InRange(m_lastX, m_lastY, m_nearGridInterval) && !block.LoadOver()) return false;
            return true;
        }
    }

    public int LoadedTrunkCount => m_Blocks.Values.Count(b => EngineObject.IsAlive(b) && b.LoadOver());

    /// <summary>
    /// 1 for an empty map, so a progress ratio can divide by it.
    /// </summary>
    public int TotalTrunkCount => m_Blocks.Count == 0 ? 1 : m_Blocks.Count;

    /// <summary>
    /// Only one wait runs at a time: a call made during it returns at once and its onFinish is not
    /// invoked.
    /// </summary>
    public void LoadCurUnExistChunk(Vector3 pos, Action? onFinish)
    {
        if (m_loadUnexistChunkRoutine != null) return;
        m_loadUnexistChunkRoutine = GlobalRoutineHost.StartRoutine(WaitForChunks(pos, onFinish));
    }

    private IEnumerator WaitForChunks(Vector3 pos, Action? onFinish)
    {
        yield return null;
        LoadMap(pos);
        while (!IsBigMapLoadFinish) yield return null;
        // Cleared before the callback, so onFinish can itself start another wait.
        m_loadUnexistChunkRoutine = null;
        onFinish?.Invoke();
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        BigworldBlock.m_loadQueue.Clear();
        BigworldBlock.m_InexistBlockIDs.Clear();
        BigworldBlock.m_Config = null;
        BigworldBlock.m_terrainVisibleConfig = null;
        BigworldBlock.ForgetMissingConfigs();
        BigworldBlock.SceneModelLod = () => 1f;
        LoadReq.ResetInFlight();
    }
}

/*
 * Shows objects too large for one block by counting the blocks that need them. The block loaded
 * and released events carry a block id, ItemsOf turns it into the items listed for that block, and
 * m_bigObjects holds one counted entry per template path. The first block to list a path starts an
 * asynchronous load, OnTemplateLoaded puts the instance into the entry, and the release that takes
 * the count below 1 destroys it. Each loaded event must therefore be matched by one released event
 * with the same id.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Resources;
using Game.Util;
using MessagePack;

namespace Game.World;

/// <summary>
/// Keeps one instance of each big object (one that stands over several blocks) while at least one block that
/// lists it exists, counting the blocks that hold it.
/// </summary>
public sealed class BigObjectManager : TMonoSingleton<BigObjectManager>
{
    public const string ConfigPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/BigObjectConfig.bytes";

    public sealed class BigObject
    {
        public SceneObject? m_sceneObject;
        /// <summary>
        /// Starts at 1 for the block whose event made the entry; only further blocks add to it.
        /// </summary>
        public int m_refCount = 1;
    }

    public BigObjectConfig? m_datas;
    public readonly Dictionary<string, BigObject> m_bigObjects = new();

    protected override void OnAwake()
    {
        base.OnAwake();
        EventMgr.Instance.RegistListener(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, OnBigworldBlockLoaded);
        EventMgr.Instance.RegistListener(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, OnBigworldBlockReleased);
        InitData();
    }

    protected override void OnDestroyed()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, OnBigworldBlockLoaded);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, OnBigworldBlockReleased);
        base.OnDestroyed();
    }

    /// <summary>
    /// When the file is missing or unreadable m_datas stays null, and ItemsOf then turns each block
    /// event into a no-op.
    /// </summary>
    public void InitData()
    {
        if (WorldAssets.LoadSync(ConfigPath, typeof(TextAsset)) is not TextAsset text)
        {
            Dbg.ERROR_MSG("BigObjectManager::InitData: no big-object file at " + ConfigPath + "; no big object is shown");
            return;
        }
        m_datas = Decode(text.Bytes, ConfigPath);
    }

    /// <summary>The decoded file (plain or LZ4), or null, logged, when it cannot be read.</summary>
    public static BigObjectConfig? Decode(byte[] bytes, string path)
    {
        try
        {
            return ConfigSerializer.Deserialize<BigObjectConfig>(bytes);
        }
        catch (MessagePackSerializationException e)
        {
            Dbg.ERROR_MSG("BigObjectManager: " + path + " cannot be read (" + e.Message + "); no big object is shown");
            return null;
        }
    }

    public bool IsBigObjectLoadedInChunk(int x, int y) => true;

    /// <summary>
    /// Null when there is no data, when the first argument is not an int, or when the block lists
    /// no big objects; both event handlers stop on it.
    /// </summary>
    private List<BigObjectItem>? ItemsOf(object[] args)
    {
        if (m_datas?.m_items == null || args == null || args.Length == 0 || args[0] is not int id) return null;
        return m_datas.m_items.TryGetValue(id, out var items) ? items : null;
    }

    public void OnBigworldBlockLoaded(object[] args)
    {
        if (ItemsOf(args) is not { } items) return;
        foreach (var item in items)
        {
            if (item?.m_path is not { Length: > 0 } path) continue;
            if (m_bigObjects.TryGetValue(path, out var held))
            {
                held.m_refCount++;
                continue;
            }
            // Entered before the load starts, so a second block listing the path while it is in
            // flight only raises the count. Blocks 1205 and 1206 sharing a path give one load and
            // a count of 2.
            m_bigObjects[path] = new BigObject();
            WorldAssets.LoadAsync(path, typeof(SceneObject), (result, _) => OnTemplateLoaded(path, result));
        }
    }

    private void OnTemplateLoaded(string path, AsyncLoadResult result)
    {
        if (!EngineObject.IsAlive(this) || !EngineObject.IsAlive(Object)) return;
        if (result?.m_oAssetObject is not ObjectTemplate template)
        {
            Dbg.ERROR_MSG("BigObjectManager: big object " + path + " cannot be loaded");
            // The entry stays without an instance, so later blocks only count on it; the load is
            // tried again once the entry has been released and listed anew.
            return;
        }
        // Every holder was released while the load was in flight, so no instance is made.
        if (!m_bigObjects.TryGetValue(path, out var entry)) return;
        // Two loads of one path can both complete into the entry (released and listed again meanwhile): one instance only.
        if (EngineObject.IsAlive(entry.m_sceneObject)) return;
        entry.m_sceneObject = SceneObject.Instantiate(template);
    }

    public void OnBigworldBlockReleased(object[] args)
    {
        if (ItemsOf(args) is not { } items) return;
        foreach (var item in items)
        {
            if (item?.m_path is not { Length: > 0 } path || !m_bigObjects.TryGetValue(path, out var held)) continue;
            held.m_refCount--;
            if (held.m_refCount >= 1) continue;
            // There is no instance yet if the load is still in flight; removing the entry below is
            // what makes OnTemplateLoaded drop the late result.
            if (EngineObject.IsAlive(held.m_sceneObject)) MyUtils.Destroy(held.m_sceneObject);
            m_bigObjects.Remove(path);
        }
    }
}

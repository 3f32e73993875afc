using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.Util;
using ItemLoadState = Game.Config.LoadState;

namespace Game.World;

/// <summary>
/// Shows the scene items near the player and hides the far ones by squared horizontal distance, loading each
/// item's template through the manager's own one-at-a-time queue the first time it comes into range.
/// </summary>
public abstract partial class CommonSmoothLoadManager : EventBehaviour
{
    private static readonly List<CommonSmoothLoadManager> m_smoothLoaders = new();

    public static IReadOnlyList<CommonSmoothLoadManager> SmoothLoaders => m_smoothLoaders;

    /// <summary>Set: every item counts as standing at the player, and managers run without a player.</summary>
    public static bool m_forceShow;

    /// <summary>Cleared by the scene switch in its path-finding test mode; nothing here reads it.</summary>
    public static bool m_forceHide;

    /// <summary>The performance level's factor for model LOD heights (1: unchanged).</summary>
    public static Func<float> GetSceneModelLod { get; set; } = () => 1f;

    /// <summary>The performance level's factor for smooth-load distances, kept up to date but not applied.</summary>
    public static Func<float> GetSmoothLoadSqrFactor { get; set; } = () => 1f;


    private readonly List<Renderer> m_renderers = new();
    private readonly List<SceneObject> m_lightMapTargets = new();

    protected ResLoadQueue? m_LoadQueue;
    public Transform? m_target;
    public float m_loadSqrFactor = 1f;
    protected bool m_IsDestroying;
    private bool m_registered;

    public abstract CommonResItem? GetNode(int i);

    public abstract int NodeCount { get; }

    public abstract bool IsNearbyDetailLoaded();

    /// <summary>Loads this manager has started and not yet seen complete (the queue starts one at a time).</summary>
    public int LoadsInFlight => m_LoadQueue?.m_ActiveLoads ?? 0;

    public static bool IsAllNearbyDetailLoaded()
    {
        foreach (var m in m_smoothLoaders)
            if (!m.IsNearbyDetailLoaded()) return false;
        return true;
    }

    protected override void OnAwake()
    {
        if (!m_smoothLoaders.Contains(this)) m_smoothLoaders.Add(this);
    }

    protected override void OnEnabled()
    {
        m_IsDestroying = false;
        m_LoadQueue = ResLoadQueue.GetResLoadQueue();
        m_loadSqrFactor = Math.Max(0.1f, GetSmoothLoadSqrFactor());
        RegisterEvents();
    }

    protected override void OnDisabled()
    {
        m_IsDestroying = true;
        UnRegisterEvents();
        ResLoadQueue.ReleaseLoadQueue(m_LoadQueue);
        m_LoadQueue = null;
        // Completions are ignored from now on, so an item left Loading would hold the loading screen for as long as
        // this manager stays registered; it goes back to unloaded and unshown, to be loaded again when next in range.
        for (int i = 0; i < NodeCount; i++)
        {
            var item = GetNode(i);
            if (item is { LoadState: ItemLoadState.Loading })
            {
                item.LoadState = ItemLoadState.None;
                item.IsVisible = false;
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int i = NodeCount - 1; i >= 0; i--)
            if (GetNode(i) is { } item) DropItem(item);
        m_smoothLoaders.Remove(this);
    }

    /// <summary>Unshown, unloaded, and its instance handed to the deferred destroy queue.</summary>
    protected static void DropItem(CommonResItem item)
    {
        item.IsVisible = false;
        item.LoadState = ItemLoadState.None;
        if (item.Instance is SceneObject go && EngineObject.IsAlive(go)) GODestroyQueue.Instance.HandleCmd(go);
        item.Instance = null;
    }

    protected virtual void RegisterEvents()
    {
        if (m_registered) return;
        m_registered = true;
        RegistListener(EventDef.EVENT_REFRESH_QUALITY_SETTING, OnRefreshQuality);
        RegistListener(EventDef.EVENT_ENABLE_LOD, OnEnableLod);
        RegistListener(EventDef.EVENT_DISABLE_LOD, OnDisableLod);
        UpdateManager.RegisterUpdate(Execute);
    }

    protected virtual void UnRegisterEvents()
    {
        if (!m_registered) return;
        m_registered = false;
        UnRegistListener(EventDef.EVENT_REFRESH_QUALITY_SETTING, OnRefreshQuality);
        UnRegistListener(EventDef.EVENT_ENABLE_LOD, OnEnableLod);
        UnRegistListener(EventDef.EVENT_DISABLE_LOD, OnDisableLod);
        UpdateManager.UnregisterUpdate(Execute);
    }

    private void OnEnableLod(object[] args) => ForceLod(-1);

    private void OnDisableLod(object[] args) => ForceLod(0);

    public void Execute()
    {
        using var step = FrameTimes.Measure(FrameTimes.Streaming);
        var player = ViewEntityManager.Instance?.Player;
        bool hasPlayer = EngineObject.IsAlive(player);
        if (!hasPlayer && !m_forceShow) return;
        if (m_target != null && !EngineObject.IsAlive(m_target)) m_target = null;
        if (m_target != null || m_forceShow)
        {
            UpdateDistance();
            return;
        }
        m_target = player!.Transform;
    }

    public void UpdateDistance()
    {
        var target = m_forceShow || m_target == null ? Vector3.Zero : m_target.Position;
        int count = NodeCount;
        for (int i = 0; i < count; i++)
        {
            var item = GetNode(i);
            if (item == null) continue;
            float sqr = 0;
            if (!m_forceShow)
            {
                float dx = item.Positon.X - target.X, dz = item.Positon.Z - target.Z;
                sqr = dx * dx + dz * dz;
            }
            if (sqr > 1.2f * item.ShowDistance) ShowItem(item, false);
            else if (sqr < item.ShowDistance) ShowItem(item, true);
        }
    }

    public void ShowItem(CommonResItem item, bool show)
    {
        if (item.IsVisible == show) return;
        item.IsVisible = show;
        var instance = item.Instance as SceneObject;
        if (!show)
        {
            if (EngineObject.IsAlive(instance)) instance!.Activate(false);
            if (item.LoadState == ItemLoadState.Loading && m_LoadQueue != null && m_LoadQueue.CancelCmd(item.Index))
                item.LoadState = ItemLoadState.None;
            return;
        }
        if (item.LoadState != ItemLoadState.None)
        {
            if (EngineObject.IsAlive(instance)) instance!.Activate(true);
            return;
        }
        if (m_LoadQueue == null)
        {
            // Disabled: nothing can load, so the item waits unshown for the next pass after enabling.
            item.IsVisible = false;
            return;
        }
        item.LoadState = ItemLoadState.Loading;
        if (string.IsNullOrEmpty(item.BunldeName))
        {
            var path = GetAssetPath(item.Path ?? "");
            if (string.IsNullOrEmpty(path))
            {
                item.LoadState = ItemLoadState.None;
                return;
            }
            item.Path = path;
            item.BunldeName = CommonUtility.GetBundleName(path);
        }
        var request = new AsyncLoadResult
        {
            m_strAssetName = item.Path ?? "",
            m_bundleName = item.BunldeName ?? "",
            m_oType = typeof(SceneObject),
            m_oParam = item,
            m_uid = item.Index,
            fnCBFinish = LoadItemOver,
        };
        m_LoadQueue.HandleCmdWithPriority(request, 1);
    }

    protected virtual void PostprocessForLoad(CommonResItem item) { }

    protected virtual string? GetAssetPath(string resPath) => resPath;
}

/*
 * Feeds the distance-driven loading of the base class with the placements of one block. Enabling
 * finds the block's coordinates and fetches its current items from SmoothLoadDataManager; from
 * then on the base's Execute walks them through NodeCount and GetNode. A visibility change swaps
 * the list in RefreshVisibleType, and destruction drops the items of every group of the block. An
 * item's Index must match the request queued for it, since the base cancels loads by that number.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using ItemLoadState = Game.Config.LoadState;

namespace Game.World;

/// <summary>
/// The scene-item manager of one open-world block: its items are the block's placements whose visibility group
/// shows now, re-listed when the visibility classes change.
/// </summary>
public sealed class SmoothLoadManager : CommonSmoothLoadManager
{
    public static string m_DetailPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/{0}_{1}/ABObject/{2}";

    public int m_128x, m_128y;
    private List<CommonResItem> _nodeList = SmoothLoadDataManager.Instance.Empty;

    public int Chunkx => m_128x;
    public int Chunky => m_128y;
    public int ObjCount => _nodeList.Count;
    public int TypeIndex => 0;

    public override int NodeCount => _nodeList.Count;

    /// <summary>
    /// The cast turns a negative index into a huge number, so one comparison covers both ends of
    /// the range.
    /// </summary>
    public override CommonResItem? GetNode(int i) => (uint)i < (uint)_nodeList.Count ? _nodeList[i] : null;

    public List<CommonResItem> GetAllItems() => _nodeList;

    public override bool IsNearbyDetailLoaded()
    {
        // Unloaded items do not count as pending, since those out of range stay that way.
        foreach (var item in _nodeList)
            if (item.LoadState == ItemLoadState.Loading) return false;
        return true;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var parent = Transform.Parent;
        if (parent != null)
        {
            // The manager sits inside the block's level template, so the block is the nearest one above it.
            var block = parent.Object.FindInAncestors<BigworldBlock>();
            if (block == null)
            {
                _nodeList = SmoothLoadDataManager.Instance.Empty;
                return;
            }
            // The block counts from 1 and the data manager is asked with numbers from 0.
            m_128x = block.m_X - 1;
            m_128y = block.m_Y - 1;
        }
        else
        {
            // Without a parent the coordinates come from the object's name: "a_b_3_5(Clone)" gives
            // 2 and 4. A missing or non-numeric part counts as 0 and so ends as -1.
            var parts = Object.Name.Replace("(Clone)", "", StringComparison.Ordinal).Split('_');
            m_128x = (parts.Length > 2 && int.TryParse(parts[2], out var x) ? x : 0) - 1;
            m_128y = (parts.Length > 3 && int.TryParse(parts[3], out var y) ? y : 0) - 1;
        }
        _nodeList = SmoothLoadDataManager.Instance.GetChunkItems(m_128x, m_128y);
        for (int i = 0; i < _nodeList.Count; i++) _nodeList[i].Index = i;
    }

    protected override void RegisterEvents()
    {
        base.RegisterEvents();
        RegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, OnVisibleTypeChanged);
    }

    protected override void UnRegisterEvents()
    {
        base.UnRegisterEvents();
        UnRegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, OnVisibleTypeChanged);
    }

    private void OnVisibleTypeChanged(object[] args) => RefreshVisibleType();

    public void RefreshVisibleType()
    {
        // Hiding comes before the list is replaced, while each Index is still the one its request
        // was queued under; renumbering first would cancel the wrong load.
        for (int i = _nodeList.Count - 1; i >= 0; i--) ShowItem(_nodeList[i], false);
        _nodeList = SmoothLoadDataManager.Instance.GetChunkItems(m_128x, m_128y);
        for (int i = _nodeList.Count - 1; i >= 0; i--)
        {
            var item = _nodeList[i];
            item.Index = i;
            // Items that already have an instance show at once; the next distance pass hides the
            // far ones and starts loading the rest that are in range.
            if (item.Instance is SceneObject go && EngineObject.IsAlive(go))
            {
                item.IsVisible = true;
                go.Activate(true);
            }
        }
    }

    protected override void OnDestroyed()
    {
        // _nodeList holds only the groups showing now, but items of hidden groups can still own
        // instances, so all groups are walked. The base then drops what is in _nodeList; a second
        // drop finds no instance and queues nothing.
        var groups = SmoothLoadDataManager.Instance.GetChunkAllItem(m_128x, m_128y);
        if (groups != null)
        {
            for (int g = groups.Count - 1; g >= 0; g--)
            {
                var items = groups[g]?.Items;
                if (items == null) continue;
                for (int i = items.Count - 1; i >= 0; i--)
                    if (items[i] != null) DropItem(items[i]);
            }
        }
        base.OnDestroyed();
    }

    protected override string? GetAssetPath(string resPath)
    {
        var block = Transform.Parent?.Object.FindInAncestors<BigworldBlock>();
        if (block == null) return null;
        // Eight blocks share a folder along each axis: m_X from 1 to 8 gives 1, and 9 gives (9 -
        // 1) / 8 + 1 = 2. The null returned above for a missing block makes ShowItem give up the
        // load.
        return string.Format(m_DetailPath, (block.m_X - 1) / 8 + 1, (block.m_Y - 1) / 8 + 1, resPath);
    }

    protected override void PostprocessForLoad(CommonResItem item)
    {
        // LoadItemOver activates the new instance regardless, so its state is brought back in line
        // with IsVisible here.
        if (item.Instance is SceneObject go) go.Activate(item.IsVisible);
    }

    public void AddNode(SceneObject obj, string path, Vector3 position, float showDistance) =>
        AddNode(obj, path, position, showDistance, Vector3.One, Vector3.Zero, null);

    /// <summary>
    /// showDistance is compared with a squared distance, so 50 units must be passed as 2500; the
    /// item then hides again only beyond 1.2 × 2500 = 3000.
    /// </summary>
    public void AddNode(SceneObject obj, string path, Vector3 position, float showDistance, Vector3 scale, Vector3 eulerAngles, List<LightMapItem>? lightMapItems)
    {
        // The shared empty list stands for "no items" everywhere; appending to it would give every manager the item.
        if (ReferenceEquals(_nodeList, SmoothLoadDataManager.Instance.Empty)) _nodeList = new List<CommonResItem>();
        _nodeList.Add(new CommonResItem
        {
            Instance = obj,
            Path = path,
            Positon = position,
            ShowDistance = showDistance,
            Scale = scale,
            EulerAngle = eulerAngles,
            LightMapItems = lightMapItems,
        });
    }
}

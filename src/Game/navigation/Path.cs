using Engine;
using Game.Util;

namespace Game.Navigation.Waypoints;

/// <summary>
/// A road graph of waypoints, loaded with its map. The nodes come from the waypoint file the component names
/// (<see cref="PathNodeFile"/>) or are given in code; at start the links are resolved to node indices with
/// their lengths, and the nodes go into a k-d tree over (x, z).
/// </summary>
public sealed class Path : Behaviour
{
    public bool m_editable;
    public static Dictionary<int, Dictionary<int, int>> m_switches = new();
    public static Dictionary<int, string> m_switchMap = new();
    public List<PathNode> nodes = new();
    public SimpleKDTree<PathNode> m_tree = new();
    public int nextId;
    public Dictionary<int, PathNode> nodeDic = new();
    public int batchCount = 10;

    [Serialized] private TextAsset? m_nodeData;
    private bool m_inited;

    /// <summary>The waypoint file the nodes are read from at start.</summary>
    public TextAsset? NodeData
    {
        get => m_nodeData;
        set => m_nodeData = value;
    }

    public sealed class SwitchInfo
    {
        public int WaypointId;
        public int WayId;
        public string SwitchId = "";
        public List<int> LinkedWaypointIds = new();
    }

    protected override void OnStart() => EnsureInited();

    /// <summary>Builds the derived data once: indices, the id map (first node of an id wins), links, the tree.</summary>
    public void EnsureInited()
    {
        if (m_inited) return;
        m_inited = true;
        if (m_nodeData != null && nodes.Count == 0)
            nodes = PathNodeFile.Read(m_nodeData.Bytes, m_nodeData.Name) ?? new List<PathNode>();
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].Idx = i;
            nodeDic.TryAdd(nodes[i].id, nodes[i]);
        }
        foreach (var node in nodes)
        {
            node.OutNodeIdx = new List<int>(node.outNodeIds.Count);
            node.OutNodeLen = new List<float>(node.outNodeIds.Count);
            for (int k = 0; k < node.outNodeIds.Count; k++)
            {
                float length = k < node.outNodeDis.Count ? node.outNodeDis[k] : float.NaN;
                if (!nodeDic.TryGetValue(node.outNodeIds[k], out var target) || float.IsNaN(length))
                {
                    // The link and its length go together, so the links after it keep their own lengths.
                    Log.Warning($"Waypoint graph {Object.Name}: node {node.id} links to {node.outNodeIds[k]}, which it cannot use; the link is dropped.");
                    continue;
                }
                node.OutNodeIdx.Add(target.Idx);
                node.OutNodeLen.Add(length);
            }
        }
        InitTree();
    }

    public PathNode? GetNode(int id) => nodeDic.TryGetValue(id, out var n) ? n : null;

    public void InitTree()
    {
        m_tree = new SimpleKDTree<PathNode>();
        foreach (var n in nodes) m_tree.Insert(n, n.position.X, n.position.Z);
        m_tree.Build();
    }

    /// <summary>
    /// The node nearest (x, z): within the area's node set when the area is known and has one (strictly nearer
    /// replaces, so the first of equals wins), else over the whole graph.
    /// </summary>
    public PathNode? GetNearestNode(float x, float z, int areaId, Dictionary<int, HashSet<int>>? nodeAreaMap)
    {
        if (areaId > 0 && nodeAreaMap != null && nodeAreaMap.TryGetValue(areaId, out var ids))
        {
            PathNode? best = null;
            float bestSq = float.MaxValue;
            foreach (var id in ids)
            {
                var n = GetNode(id);
                if (n == null) continue;
                float dx = n.position.X - x, dz = n.position.Z - z;
                float sq = dx * dx + dz * dz;
                if (sq < bestSq)
                {
                    bestSq = sq;
                    best = n;
                }
            }
            return best;
        }
        return nodes.Count == 0 ? null : m_tree.Find(x, z)?.Val;
    }

    public static void InitSwitches(List<SwitchInfo> switchInfos)
    {
        if (m_switches.Count > 0) return;
        foreach (var info in switchInfos)
        {
            var map = new Dictionary<int, int>();
            for (int i = 0; i < info.LinkedWaypointIds.Count; i++) map[info.LinkedWaypointIds[i]] = i;
            m_switches[info.WaypointId] = map;
            m_switchMap[info.WaypointId] = info.SwitchId;
        }
    }

    public static bool IsSwitchNode(PathNode node) => m_switches.ContainsKey(node.id);

    public static int? GetFlag(PathNode from, PathNode to)
    {
        if (m_switches.TryGetValue(from.id, out var a) && a.TryGetValue(to.id, out var f)) return f;
        if (m_switches.TryGetValue(to.id, out var b) && b.TryGetValue(from.id, out var g)) return g;
        return null;
    }

    public static string? GetSwitchId(PathNode node) => m_switchMap.TryGetValue(node.id, out var s) ? s : null;

    public void RemoveAllNodes()
    {
        nodes.Clear();
        nextId = 0;
    }

    public void UnlinkAllFrom(int id)
    {
        foreach (var n in nodes)
            for (int i = n.outNodeIds.Count - 1; i >= 0; i--)
                if (n.outNodeIds[i] == id) n.outNodeIds.RemoveAt(i);
    }

    public int GetNewNodeId() => nextId++;
}

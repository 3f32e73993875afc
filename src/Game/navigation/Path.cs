using Engine;
using Game.Util;

namespace Game.Navigation.Waypoints;

/// <summary>
/// A road graph of waypoints, loaded with its map. The nodes come from the waypoint file the component names
/// (<see cref="PathNodeFile"/>) or are given in code; at start the links are resolved to node indices with
/// their lengths, and the nodes go into a k-d tree over (x, z). A file's graph is read and built on a worker
/// (the world's two took 8-17 ms of the scene load's frame); the first query before it is done waits for it,
/// or builds it itself when the worker has not begun.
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
    // The file's graph being built off the main thread: whoever asks first builds it, a later asker waits.
    private Lazy<Built>? m_building;

    /// <summary>The waypoint file the nodes are read from at start.</summary>
    public TextAsset? NodeData
    {
        get => m_nodeData;
        set => m_nodeData = value;
    }

    /// <summary>Whether the derived data is built (a file's graph is not, while its worker reads it).</summary>
    public bool IsInited => m_inited;

    public sealed class SwitchInfo
    {
        public int WaypointId;
        public int WayId;
        public string SwitchId = "";
        public List<int> LinkedWaypointIds = new();
    }

    protected override void OnStart() => BeginInit();

    /// <summary>
    /// Starts building the derived data: a waypoint file's graph on a worker, handed over at the drain after it
    /// is done; nodes given in code at once.
    /// </summary>
    public void BeginInit()
    {
        if (m_inited || m_building != null) return;
        if (m_nodeData == null || nodes.Count > 0)
        {
            EnsureInited();
            return;
        }
        byte[] bytes = m_nodeData.Bytes;
        string file = m_nodeData.Name, graph = Object.Name;
        var building = new Lazy<Built>(() => Built.Read(bytes, file, graph), LazyThreadSafetyMode.ExecutionAndPublication);
        m_building = building;
        Worker.Run(() => building.Value).Completed += _ =>
        {
            if (EngineObject.IsAlive(this)) EnsureInited();
        };
    }

    /// <summary>Builds the derived data once: indices, the id map (first node of an id wins), links, the tree.</summary>
    public void EnsureInited()
    {
        if (m_inited) return;
        m_inited = true;
        if (m_building is { } building)
        {
            m_building = null;
            var built = building.Value;
            nodes = built.Nodes;
            nodeDic = built.NodeDic;
            m_tree = built.Tree;
            foreach (var line in built.Errors) Log.Error(line);
            foreach (var line in built.Warnings) Log.Warning(line);
            return;
        }
        if (m_nodeData != null && nodes.Count == 0)
            nodes = PathNodeFile.Read(m_nodeData.Bytes, m_nodeData.Name) ?? new List<PathNode>();
        var warnings = new List<string>();
        Link(nodes, nodeDic, Object.Name, warnings);
        foreach (var line in warnings) Log.Warning(line);
        InitTree();
    }

    // Indices, the id map and the links of the nodes, with a warning for each link dropped.
    private static void Link(List<PathNode> nodes, Dictionary<int, PathNode> nodeDic, string graph, List<string> warnings)
    {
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
                    warnings.Add($"Waypoint graph {graph}: node {node.id} links to {node.outNodeIds[k]}, which it cannot use; the link is dropped.");
                    continue;
                }
                node.OutNodeIdx.Add(target.Idx);
                node.OutNodeLen.Add(length);
            }
        }
    }

    private static SimpleKDTree<PathNode> TreeOf(List<PathNode> nodes)
    {
        var tree = new SimpleKDTree<PathNode>();
        foreach (var n in nodes) tree.Insert(n, n.position.X, n.position.Z);
        tree.Build();
        return tree;
    }

    /// <summary>A waypoint file's graph as a worker builds it, with what is to be logged when it is taken.</summary>
    private sealed class Built
    {
        public List<PathNode> Nodes = new();
        public Dictionary<int, PathNode> NodeDic = new();
        public SimpleKDTree<PathNode> Tree = new();
        public readonly List<string> Errors = new();
        public readonly List<string> Warnings = new();

        // Touches no engine object: the file's bytes and names only.
        public static Built Read(byte[] bytes, string file, string graph)
        {
            var built = new Built();
            try
            {
                var read = PathNodeFile.TryRead(bytes, out var why);
                if (read == null) built.Errors.Add(PathNodeFile.Refusal(file, why!));
                else built.Nodes = read;
                Link(built.Nodes, built.NodeDic, graph, built.Warnings);
                built.Tree = TreeOf(built.Nodes);
            }
            catch (Exception ex)
            {
                built = new Built();
                built.Errors.Add($"Waypoint graph {graph}: building it from {file} failed, so it has no nodes: {ex}");
            }
            return built;
        }
    }

    public PathNode? GetNode(int id) => nodeDic.TryGetValue(id, out var n) ? n : null;

    public void InitTree() => m_tree = TreeOf(nodes);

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
        // A file's graph still being built would come back over the cleared list.
        EnsureInited();
        nodes.Clear();
        nextId = 0;
    }

    public void UnlinkAllFrom(int id)
    {
        EnsureInited();
        foreach (var n in nodes)
            for (int i = n.outNodeIds.Count - 1; i >= 0; i--)
                if (n.outNodeIds[i] == id) n.outNodeIds.RemoveAt(i);
    }

    public int GetNewNodeId() => nextId++;
}

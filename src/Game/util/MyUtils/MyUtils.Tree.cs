/*
 * Helpers that walk the scene hierarchy to find nodes, switch off colliders, add components and
 * set layers, with a few camera and list utilities beside them. Most entry points first test that
 * the engine object is alive and return null, empty or nothing if it is not. Several walks gather
 * nodes or components into static lists and then loop over them, so these helpers are not
 * reentrant and must not run on two threads at once. The lists are cleared afterwards so that they
 * do not hold on to scene objects.
 */
using Engine;

namespace Game.Util;

// The helper library's hierarchy helpers: finding nodes and paths, components in a tree, layers, destroying.
public static partial class MyUtils
{
    /// <summary>
    /// Scratch storage shared by the static helpers to avoid a new list per call. Nothing may be
    /// kept in these lists between calls, since the next user clears or refills them.
    /// </summary>
    public static List<Transform> m_temporaryTransforms = new();
    public static List<Transform> m_List = new(256);
    public static List<Renderer> m_temporaryRenderers = new();
    public static List<MeshCollider> m_temporaryMeshColliders = new();
    public static List<BoxCollider> m_temporaryBoxColliders = new();

    /// <summary>True for null and for destroyed engine objects.</summary>
    public static bool EngineObjectIsNull(object? obj) => !EngineObject.IsAlive(obj);

    private static bool Dead(EngineObject? o) => !EngineObject.IsAlive(o);

    /// <summary>
    /// Returns the first node with exactly this name, parents before their children, starting with
    /// check itself. Inactive nodes are not seen, so a name that exists under a hidden parent gives
    /// null.
    /// </summary>
    public static Transform? FindTransform(Transform check, string name)
    {
        if (Dead(check)) return null;
        m_temporaryTransforms.Clear();
        CollectActive(check, m_temporaryTransforms);
        Transform? found = null;
        foreach (var t in m_temporaryTransforms)
            if (string.Equals(t.Object.Name, name, StringComparison.Ordinal)) { found = t; break; }
        m_temporaryTransforms.Clear();
        return found;
    }

    private static void CollectActive(Transform t, List<Transform> into)
    {
        // Stopping here skips the whole subtree, which loses nothing because nodes under an
        // inactive parent are inactive in the tree too.
        if (!t.Object.ActiveInTree) return;
        into.Add(t);
        foreach (var c in t.Children) CollectActive(c, into);
    }

    /// <summary>
    /// Unlike CollectActive it takes inactive nodes as well, which SetLayer needs so that hidden
    /// parts have the right layer when shown later.
    /// </summary>
    private static void CollectAll(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i), into);
    }

    public static Transform? FindTrans(Transform root, string subPath, bool checkNull = false) =>
        Dead(root) ? null : root.FindPath(subPath);

    /// <summary>
    /// Climbs parentHier steps: 0 gives the child itself, 1 its parent. Climbing past the root or a
    /// negative count gives null.
    /// </summary>
    public static Transform? GetParentTransByHier(Transform child, int parentHier)
    {
        if (Dead(child) || parentHier < 0) return null;
        var t = child;
        for (int i = 0; i < parentHier; i++)
        {
            t = t.Parent;
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>
    /// A path that leads nowhere is ignored silently, so a mistyped node name shows up as no
    /// change.
    /// </summary>
    public static void SetActiveSafe(Transform root, string node, bool active)
    {
        var t = FindTrans(root, node);
        if (t != null) t.Object.Activate(active);
    }

    /// <summary>
    /// Climbs from the node to the root; the stack reverses the order, so a Head under Body under
    /// Root reads "Root/Body/Head". A null node gives an empty string.
    /// </summary>
    public static string GetFullPath(Transform trans)
    {
        var names = new Stack<string>();
        for (var t = trans; t != null; t = t.Parent) names.Push(t.Object.Name);
        return string.Join("/", names);
    }

    public static Canvas? GetTargetCanvas(Transform trans) => Dead(trans) ? null : trans.Object.FindInAncestors<Canvas>();

    public static Renderer? GetRendererInChildren(SceneObject parent) => Dead(parent) ? null : parent.FindInTree<Renderer>();

    public static Renderer[] GetTargetAllRenders(SceneObject t) => Dead(t) ? Array.Empty<Renderer>() : t.FindAllInTree<Renderer>().ToArray();

    /// <summary>
    /// Disables the mesh and box colliders, inactive nodes included, but leaves the components in
    /// place. Other collider kinds stay enabled.
    /// </summary>
    public static void RemoveSceneObjectCollider(SceneObject g)
    {
        if (Dead(g)) return;
        g.FindAllInTree(m_temporaryMeshColliders, includeInactive: true);
        foreach (var c in m_temporaryMeshColliders) c.Enabled = false;
        g.FindAllInTree(m_temporaryBoxColliders, includeInactive: true);
        foreach (var c in m_temporaryBoxColliders) c.Enabled = false;
        m_temporaryMeshColliders.Clear();
        m_temporaryBoxColliders.Clear();
    }

    /// <summary>
    /// Adds T to leaf nodes; a node with children is just passed through. Leaves that already have
    /// T are skipped, so repeated calls add no duplicates. Given needCom, a leaf must carry that
    /// component and be active; includeInactive counts when needCom is null.
    /// </summary>
    public static void AddComRecursive<T>(Transform parent, Type? needCom, bool includeInactive) where T : Component, new()
    {
        if (Dead(parent)) return;
        if (parent.ChildCount > 0)
        {
            for (int i = 0; i < parent.ChildCount; i++) AddComRecursive<T>(parent.GetChild(i), needCom, includeInactive);
            return;
        }
        var o = parent.Object;
        if (o.Get<T>() != null) return;
        if (needCom == null)
        {
            if (includeInactive || o.ActiveInTree) o.Add<T>();
        }
        else if (o.Get(needCom) != null && o.ActiveInTree) o.Add<T>();
    }

    public static void SetLayer(SceneObject pObject, int nLayer)
    {
        if (Dead(pObject)) return;
        m_List.Clear();
        CollectAll(pObject.Transform, m_List);
        foreach (var t in m_List) t.Object.Layer = nLayer;
        m_List.Clear();
    }

    /// <summary>
    /// Sets the root here because SetLayerRecursive touches children and not the node it is given.
    /// A root listed in exception keeps its layer, yet its children are still processed.
    /// </summary>
    public static void SetLayerAndRestoreHUDLayer(SceneObject pObject, int nLayer, HashSet<SceneObject>? exception)
    {
        if (Dead(pObject)) return;
        if (exception == null || !exception.Contains(pObject)) pObject.Layer = nLayer;
        SetLayerRecursive(pObject.Transform, nLayer, exception);
    }

    public static void SetLayerRecursive(Transform root, int layer, HashSet<SceneObject>? filter)
    {
        if (layer is < 0 or > 31 || Dead(root)) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (Dead(child)) continue;
            var o = child.Object;
            // Skipping happens before the recursion, so a filtered or Player-tagged node shields
            // everything below it too.
            if ((filter != null && filter.Contains(o)) || o.CompareTag("Player")) continue;
            o.Layer = layer;
            SetLayerRecursive(child, layer, filter);
        }
    }

    public static void ProcessCameraCullingMaskLayer(Camera camera, int layerInt, bool isAdd)
    {
        if (Dead(camera)) return;
        // Layer 5 becomes the mask 32. The bits of the other layers in the camera's mask are left
        // as they are.
        int bit = 1 << (layerInt & 31);
        camera.CullingMask = isAdd ? camera.CullingMask | bit : camera.CullingMask & ~bit;
    }

    /// <summary>
    /// Gives the first camera in Camera.All whose mask includes the object's layer, so with several
    /// matches the order of that list decides. Returns null when none draws the layer.
    /// </summary>
    public static Camera? GetTargetUICamera(SceneObject pObject)
    {
        if (Dead(pObject)) return null;
        int bit = 1 << pObject.Layer;
        foreach (var c in Camera.All)
            if ((c.CullingMask & bit) != 0) return c;
        return null;
    }

    public static int GetLayerIdByEnum(LayerName layerName) => (int)layerName;

    /// <summary>
    /// Builds a new list and leaves the input as it was. Each item goes to a random slot among
    /// those placed so far, ends included: the third item can land at index 0, 1 or 2. The upper
    /// bound of Next is exclusive, hence the + 1. Inserting shifts items, so long lists get slow.
    /// </summary>
    public static List<T> RandomSortList<T>(List<T> ListT)
    {
        var rng = new Random((int)DateTime.Now.Ticks);
        var result = new List<T>(ListT.Count);
        foreach (var item in ListT) result.Insert(rng.Next(0, result.Count + 1), item);
        return result;
    }

    /// <summary>
    /// Does nothing for null or an object already destroyed, so calling it twice does no harm.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Dead(obj)) EngineObject.Destroy(obj);
    }
}

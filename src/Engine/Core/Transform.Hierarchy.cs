namespace Engine;

// The hierarchy: parent, children, sibling order, re-parenting and finding a descendant by path.
public partial class Transform
{
    public Transform? Parent
    {
        get { ThrowIfDestroyed(); return m_parent; }
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    /// <summary>
    /// Bumped on this transform and its ancestors whenever an object (or a renderer) joins or leaves below it,
    /// so what was gathered from a subtree knows when to gather again.
    /// </summary>
    internal int m_treeVersion;

    internal void TouchTree()
    {
        for (var t = this; t is not null; t = t.m_parent) t.m_treeVersion++;
    }

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    public IReadOnlyList<Transform> Children => m_children;

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.m_parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>Moves under <paramref name="parent"/> (null: a root of its scene), keeping the world pose or the local one.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, m_parent)) return;
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            if (parent.IsChildOf(this))
            {
                Log.Error($"SetParent refused: {Path} cannot become a child of its own descendant {parent.Path}.", Object);
                return;
            }
        }
        var pos = Position;
        var rot = Rotation;
        var scale = WorldScale;

        var obj = Object;
        obj.DetachFromHierarchy();
        m_parent = parent;
        if (parent is not null)
        {
            parent.m_children.Add(this);
            parent.TouchTree();
            obj.SetSceneRecursive(parent.Object.m_scene);
        }
        else obj.m_scene?.AddRoot(obj);

        if (keepWorld)
        {
            var ps = parent?.WorldScale ?? System.Numerics.Vector3.One;
            m_localScale = SafeDivide(scale, ps);
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty();
        obj.UpdateActivation();
    }

    public int SiblingIndex
    {
        get
        {
            if (m_parent is not null) return m_parent.m_children.IndexOf(this);
            return Object.m_scene?.m_roots.IndexOf(Object) ?? 0;
        }
        set
        {
            if (m_parent is not null) Move(m_parent.m_children, this, value);
            else if (Object.m_scene is not null) Move(Object.m_scene.m_roots, Object, value);
        }
    }

    public void MoveToFirst() => SiblingIndex = 0;

    public void MoveToLast() => SiblingIndex = int.MaxValue;

    private static void Move<T>(List<T> list, T item, int index)
    {
        if (!list.Remove(item)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>The descendant at "a/b/c" (names of children, one per segment), or null.</summary>
    public Transform? FindPath(string path)
    {
        ThrowIfDestroyed();
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        // Walked segment by segment over the string itself: HUD code looks parts up every frame.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.m_children)
                if (c.OwnerOrNull is { } o && !o.m_destroyed && part.SequenceEqual(o.RawName)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }
}

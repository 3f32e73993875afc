using System.Numerics;

namespace Engine;

// Layout controllers: their registry and the pass that runs those marked or whose rect or children changed.
public sealed partial class UiSystem
{
    private readonly List<LayoutController> m_layouts = new();
    private readonly List<Component> m_applying = new();

    internal void RegisterLayout(LayoutController c)
    {
        if (!m_layouts.Contains(c)) m_layouts.Add(c);
    }

    internal void UnregisterLayout(LayoutController c)
    {
        m_layouts.Remove(c);
        m_layoutQueue.Remove(c);
    }

    private static (Vector2, int) Signature(LayoutController c)
    {
        if (c.Transform is not UiRect r) return (Vector2.Zero, 0);
        int n = 0;
        var children = c.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveInTree) n++;
        return (r.Rect.Size, n);
    }

    /// <summary>Runs the marked layouts, and those whose rect changed size or whose active children changed in number.</summary>
    private void RunLayout()
    {
        for (int i = 0; i < m_layouts.Count; i++)
            if (m_layouts[i].ActiveAndEnabled && Signature(m_layouts[i]) != m_layouts[i].m_signature) QueueLayout(m_layouts[i]);
        if (m_layoutQueue.Count == 0) return;
        m_applying.Clear();
        m_applying.AddRange(m_layoutQueue);
        m_layoutQueue.Clear();
        Apply(m_applying);
        m_applying.Clear();
        // What the layouts changed is not a reason to run them again.
        m_layoutQueue.Clear();
    }

    internal void Apply(List<Component> controllers)
    {
        static int Depth(Component c) { int d = 0; for (var t = c.Transform.Parent; t != null; t = t.Parent) d++; return d; }
        controllers.RemoveAll(c => c is not Behaviour { ActiveAndEnabled: true } || c is not ILayoutController);
        // Fitters from the deepest up (a parent's size may follow its children's), then groups from the top down.
        var fitters = controllers.Where(c => c is SizeFitter).OrderByDescending(Depth).ToList();
        var others = controllers.Where(c => c is not SizeFitter).OrderBy(Depth).ToList();
        foreach (var c in fitters.Concat(others))
        {
            try { ((ILayoutController)c).ApplyLayout(); }
            catch (Exception ex) { Log.Exception(ex, $"The layout on \"{c.Object.Name}\" failed"); }
            LayoutRebuilds++;
        }
        foreach (var c in controllers)
            if (c is LayoutController lc) lc.m_signature = Signature(lc);
    }
}

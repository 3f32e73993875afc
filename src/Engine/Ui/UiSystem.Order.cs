/*
 * Flattens the enabled root canvases' hierarchies into one list of entries and finds the graphics
 * under a point. Collect starts a Walk per root, Visit carries it down the tree and puts graphics
 * into the walk's current group, and the sorted groups are joined, so an entry's index is its
 * depth. RunPass reads the list forwards; HitTest collects anew and reads backwards. Both share
 * m_groups, m_freeLists and m_corners, so one Collect must end before another starts.
 */
using System.Numerics;

namespace Engine;

// The draw order of the canvases' graphics with their groups and clips, and hit testing of a screen point.
public sealed partial class UiSystem
{
    /// <summary>One graphic in draw order with what its ancestors apply to it.</summary>
    internal struct Entry
    {
        public UiGraphic Graphic;
        public UiRect Rect;
        public Canvas Root;
        /// <summary>
        /// Projects world points to the screen; null means world x and y already are screen pixels.
        /// </summary>
        public Camera? Camera;
        public Camera? ViewCamera;
        public float Scale;
        public float Alpha;
        public Rect? Clip;
        /// <summary>
        /// When false the entry still takes a depth and has its mesh kept up to date, but RunPass
        /// makes no batch for it.
        /// </summary>
        public bool Draw;
        public bool Hittable;
        public bool Snap;
    }

    private struct Group
    {
        public int Layer;
        public int Order;
        /// <summary>
        /// Number of groups made before this one; it settles ties, since List.Sort does not keep
        /// the order of equal items.
        /// </summary>
        public int Seq;
        public List<Entry> Items;
    }

    /// <summary>
    /// Passed by value, so what a node changes reaches its descendants and never its siblings.
    /// </summary>
    private struct Walk
    {
        public Canvas Root;
        public Camera? Camera;
        public Camera? ViewCamera;
        public float Scale;
        public float Alpha;
        public Rect? Clip;
        public bool Blocked;
        public bool HitsOn;
        public bool Snap;
        public int Group;
    }

    /// <summary>Every drawn graphic of the enabled canvases in draw order.</summary>
    internal void Collect(List<Entry> into)
    {
        into.Clear();
        m_groups.Clear();
        // Root canvases of equal layer and order draw in the order they were enabled.
        for (int ci = 0; ci < m_canvases.Count; ci++)
        {
            var canvas = m_canvases[ci];
            if (!canvas.ActiveAndEnabled || !canvas.IsRootCanvas) continue;
            bool world = canvas.RenderMode == CanvasRenderMode.World;
            // A screen canvas on a living camera is drawn over that camera's view and cut to its viewport; its
            // world space stays the screen's pixels, so nothing is projected. Without one it draws as an overlay.
            var view = canvas.ScreenCamera;
            var walk = new Walk
            {
                Root = canvas,
                Camera = world ? (IsAliveCamera(canvas.WorldCamera) ? canvas.WorldCamera : Camera.Main) : null,
                ViewCamera = view,
                Clip = view != null && !IsFullScreen(view.PixelRect) ? view.PixelRect : null,
                Scale = world ? 1 : canvas.ScaleFactor,
                Alpha = 1,
                HitsOn = true,
                Snap = canvas.PixelPerfect && !world,
                Group = NewGroup(canvas),
            };
            Visit(canvas.Transform, walk);
        }
        m_groups.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        for (int gi = 0; gi < m_groups.Count; gi++)
        {
            var g = m_groups[gi];
            into.AddRange(g.Items);
            // Emptied before it goes back to the pool, because NewGroup hands lists out without
            // clearing them.
            g.Items.Clear();
            m_freeLists.Push(g.Items);
        }
        m_groups.Clear();
    }

    private static bool IsAliveCamera(Camera? c) => EngineObject.IsAlive(c);

    private static bool IsFullScreen(Rect r) => r.X <= 0 && r.Y <= 0 && r.XMax >= Screen.Width && r.YMax >= Screen.Height;

    private int NewGroup(Canvas canvas)
    {
        var list = m_freeLists.Count > 0 ? m_freeLists.Pop() : new List<Entry>();
        m_groups.Add(new Group { Layer = SortingLayers.ValueOf(canvas.SortingLayerName), Order = canvas.SortingOrder, Seq = m_groups.Count, Items = list });
        return m_groups.Count - 1;
    }

    /// <summary>
    /// Adds the node's graphic before going to its children, so within a group children draw over
    /// parents and later siblings over earlier ones.
    /// </summary>
    private void Visit(Transform t, Walk w)
    {
        var obj = t.Object;
        if (!obj.ActiveInTree) return;
        Canvas? canvas = null;
        UiGraphic? graphic = null;
        RectClip? clipper = null;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            switch (components[ci])
            {
                case Canvas cv: canvas = cv; break;
                case UiGraphic g when g.ActiveAndEnabled: graphic ??= g; break;
                case RectClip rc when rc.ActiveAndEnabled: clipper ??= rc; break;
                // Overwrites the inherited value, so an enabled tester turns hits back on below a
                // disabled one, whereas Blocked, once set, stays set for the subtree.
                case UiHitTester tester: w.HitsOn = tester.Enabled; break;
                case UiGroup group when group.Enabled:
                    // Nested groups multiply: 0.5 inside 0.5 gives 0.25. Components are read
                    // before the entry is made, so this covers the object's own graphic too.
                    w.Alpha *= group.Alpha;
                    if (!group.BlocksHits || !group.Interactable) w.Blocked = true;
                    break;
            }
        }
        if (canvas != null)
        {
            if (!canvas.Enabled) return;
            // The new group changes only the draw order: alpha, clip and hit state still come from
            // the ancestors.
            if (canvas != w.Root && canvas.OverrideSorting) w.Group = NewGroup(canvas);
            if (canvas != w.Root && canvas.OverridePixelPerfect) w.Snap = canvas.PixelPerfect && w.Camera == null;
        }
        var rect = t as UiRect;
        if (graphic != null)
        {
            var owner = rect ?? graphic.RectTransform;
            if (owner != null)
            {
                // The graphic's clip is kept apart from the walk's: a clipper on a UI rect cuts
                // its children, but its own graphic only when ClipsOwnGraphic is set.
                var own = w.Clip;
                if (clipper != null && clipper.ClipsOwnGraphic) own = Intersect(own, ScreenRect(owner, w.Camera));
                m_groups[w.Group].Items.Add(new Entry
                {
                    Graphic = graphic,
                    Rect = owner,
                    Root = w.Root,
                    Camera = w.Camera,
                    ViewCamera = w.ViewCamera,
                    Scale = w.Scale,
                    Alpha = w.Alpha,
                    Clip = own,
                    Draw = clipper is not UiMask { ShowMaskGraphic: false },
                    Hittable = w.HitsOn && !w.Blocked,
                    Snap = w.Snap,
                });
            }
        }
        if (clipper != null && rect != null) w.Clip = Intersect(w.Clip, ScreenRect(rect, w.Camera));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], w);
    }

    /// <summary>
    /// The upright box around the four projected corners: a 100 by 100 rect turned 45 degrees gives
    /// one about 141 wide, so the clip is looser than a turned rect.
    /// </summary>
    private Rect ScreenRect(UiRect rect, Camera? camera)
    {
        rect.GetWorldCorners(m_corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = UiGeometry.WorldToScreenPoint(camera, m_corners[i]);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Null means no clip yet, so b stands alone. Rects that miss each other give zero size, not a
    /// negative one: x 0 to 100 with 150 to 200 gives 150 to 150.
    /// </summary>
    private static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.XMin, b.XMin), y0 = MathF.Max(r.YMin, b.YMin);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private void ReleaseEntries() => m_entries.Clear();

    /// <summary>
    /// The graphics under a screen point, top-most first: drawn, ray-cast targets, hit-testers on, in no group that
    /// blocks hits, inside their clips, accepting the point themselves and passing every hit filter above them.
    /// </summary>
    public void HitTest(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        // Collected afresh, so changes since the last pass count, though marked layouts have not
        // run.
        Collect(m_hitEntries);
        for (int i = m_hitEntries.Count - 1; i >= 0; i--)
        {
            var e = m_hitEntries[i];
            var g = e.Graphic;
            if (!g.RaycastTarget || !e.Hittable || g.Transform is not UiRect rect) continue;
            // Rectangle tests come first, so AcceptsHit and the filters are called only for
            // graphics under the point.
            if (e.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (!UiGeometry.RectContainsScreenPoint(rect, screenPoint, e.Camera)) continue;
            if (!Accepts(g, screenPoint, e.Camera)) continue;
            if (!FiltersPass(g.Transform, e.Root, screenPoint, e.Camera)) continue;
            results.Add(new UiRaycastResult(g, e.Root, i));
        }
        m_hitEntries.Clear();
    }

    /// <summary>
    /// A graphic that throws counts as missed, and the test goes on with those below it.
    /// </summary>
    private static bool Accepts(UiGraphic g, Vector2 p, Camera? camera)
    {
        try { return g.AcceptsHit(p, camera); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"The hit test of \"{g.Object.Name}\" failed");
            return false;
        }
    }

    /// <summary>
    /// Asks the filters from the graphic up to and including the root canvas; the first refusal, or
    /// a throw, rejects the hit.
    /// </summary>
    private static bool FiltersPass(Transform t, Canvas root, Vector2 p, Camera? camera)
    {
        for (var n = t; n != null; n = n.Parent)
        {
            var components = n.Object.Components;
            for (int ci = 0; ci < components.Count; ci++)
            {
                var c = components[ci];
                if (c is not IHitFilter f || c is Behaviour { ActiveAndEnabled: false }) continue;
                bool ok;
                try { ok = f.IsHitValid(p, camera); }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"The hit filter on \"{n.Object.Name}\" failed");
                    ok = false;
                }
                if (!ok) return false;
            }
            if (n == root.Transform) break;
        }
        return true;
    }
}

using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Entity;

namespace Game.Ui;

/// <summary>
/// What both plate controls share: the parts found by name, the base scale from the name type's record, the
/// distance scale that keeps the plate's screen size, the distance fade and the render switch.
/// </summary>
public abstract class HudPlateControl : Behaviour
{
    /// <summary>World units per plate unit at the record's scale 1.</summary>
    public const float BaseUnit = 0.036f;

    private static readonly HashSet<NameType> s_warnedTypes = new();

    /// <summary>The name-colour records by key; tests put their own rows.</summary>
    public static Func<string, (worldConfig_nameColor Record, bool Found)> NameColorTable { get; set; } = DefaultNameColorTable;

    internal static (worldConfig_nameColor Record, bool Found) DefaultNameColorTable(string id) => ConfigDataMP.GetworldConfig_nameColor(id);

    public ViewEntity? m_Owner;
    public Canvas? m_canvas;
    public SceneObject? m_MainHudPanel;
    public Transform? m_DamagePanel;
    public Vector3 m_OldLocalScale;
    public Transform? m_Trans, m_MainTrans;
    public Transform? m_SelectTrans;
    public Rect m_ScreenRect;
    public UiGroup? m_CanvasGroup;
    public Camera? m_CurCamera;
    public float m_Distance;
    public float[]? m_opacityParam;
    public NameType m_nameType;
    public bool m_isVisible = true;
    public float m_extraScaleRatio = 1;
    private Text3D[]? m_text3Ds;
    private SpriteRenderer[]? m_spriteRenderers;

    /// <summary>Camera distance at which the plate has its base scale.</summary>
    protected abstract float ReferenceDistance { get; }

    public Text3D[] text3Ds => m_text3Ds ??= CollectAll<Text3D>();

    public SpriteRenderer[] spriteRenderers => m_spriteRenderers ??= CollectAll<SpriteRenderer>();

    public void RefreshSpriteRenderer() => m_spriteRenderers = CollectAll<SpriteRenderer>();

    public void SetExtraScaleRatio(float ratio) => m_extraScaleRatio = ratio;

    private T[] CollectAll<T>() where T : Component
    {
        var list = new List<T>();
        Collect(Transform, list);
        return list.ToArray();
    }

    private static void Collect<T>(Transform t, List<T> into) where T : Component
    {
        if (t.Object.Get<T>() is { } c) into.Add(c);
        foreach (var child in t.Children) Collect(child, into);
    }

    protected void FindParts()
    {
        m_Trans = Transform;
        m_MainTrans = Transform.FindPath("Main");
        m_MainHudPanel = m_MainTrans?.Object;
        m_SelectTrans = Transform.FindPath("Main/HP/Select");
        m_DamagePanel = Transform.FindPath("DamagePanel");
        m_canvas = Transform.Parent?.Object.FindInAncestors<Canvas>();
    }

    /// <summary>
    /// A plate made before its body loaded hangs from a node above the controller; once the body's head exists the
    /// plate canvas moves under it (and the made node goes), so the plate rides the head as the body moves.
    /// </summary>
    protected void FollowBodyHead()
    {
        if (m_Owner == null || !HudOwner.HeadArrived(m_Owner)) return;
        var canvasNode = Transform.Parent;
        if (canvasNode == null || !IsAlive(canvasNode)) return;
        var made = canvasNode.Parent;
        var head = HudOwner.HeadPoint(m_Owner);
        canvasNode.SetParent(head, false);
        canvasNode.LocalPosition = Vector3.Zero;
        if (made != null && made != head && IsAlive(made) && made.Object.Name == "HeadPoint" && made.Children.Count == 0)
            EngineObject.Destroy(made.Object);
    }

    /// <summary>Scale and fade of the name type; a type without a record is logged once and scales the plate to nothing.</summary>
    protected void ApplyNameTypeRecord(NameType nameType)
    {
        var record = NameColorRecord(nameType);
        float s = record?.m_scale ?? 0;
        float model = UIHudManager.ModelScale(m_Owner!);
        m_OldLocalScale = new Vector3(s) * BaseUnit * model;
        if (record?.m_opacity is { Length: >= 4 } opacity) m_opacityParam = opacity;
    }

    private static worldConfig_nameColor? NameColorRecord(NameType type)
    {
        try
        {
            var (record, found) = NameColorTable(type.ToString());
            if (found) return record;
        }
        catch (Exception ex)
        {
            lock (s_warnedTypes)
                if (s_warnedTypes.Add(type)) Log.Warning($"hud: worldConfig_nameColor could not be read ({ex.Message})");
            return null;
        }
        lock (s_warnedTypes)
            if (s_warnedTypes.Add(type)) Log.Warning($"hud: no worldConfig_nameColor record for the name type {type}; its plates get scale 0");
        return null;
    }

    protected void FaceCamera(Camera main)
    {
        var f = main.Transform.Forward;
        Transform.LookAt(Transform.Position - f, main.Transform.Up);
    }

    protected void DistanceScale(Camera main)
    {
        m_Distance = Vector3.Distance(Transform.Position, main.Transform.Position);
        float model = m_Owner != null ? UIHudManager.ModelScale(m_Owner) : 1;
        Transform.LocalScale = m_OldLocalScale * m_extraScaleRatio * (m_Distance / ReferenceDistance / model);
    }

    /// <summary>The fade's alpha at the last distance, or null when the plate does not fade.</summary>
    public float? FadeAlpha()
    {
        if (m_opacityParam is not { Length: >= 4 } p || p[0] == 1) return null;
        return Fade(p, m_Distance);
    }

    public static float Fade(float[] p, float d) => MathF.Max(p[0], MathF.Min(p[1], p[2] - d * p[3]));

    /// <summary>Group alpha of "Main", alpha of every text part and of every sprite part's colour.</summary>
    public void SetAlpha(float alpha)
    {
        if (IsAlive(m_CanvasGroup)) m_CanvasGroup.Alpha = alpha;
        foreach (var t in text3Ds) if (IsAlive(t)) t.alpha = alpha;
        foreach (var s in spriteRenderers)
        {
            if (!IsAlive(s)) continue;
            var c = s.Color;
            s.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    protected void SetRenderers(bool active)
    {
        foreach (var t in text3Ds)
        {
            if (!IsAlive(t)) continue;
            if (IsAlive(t.m_textRender)) t.m_textRender.Enabled = active;
            if (IsAlive(t.m_shadowTextRender)) t.m_shadowTextRender.Enabled = active;
            // The world-text pass draws the meshes themselves, so they follow the renderers' switch.
            if (IsAlive(t.m_textMesh)) t.m_textMesh.Enabled = active;
            if (IsAlive(t.m_shadowTextMesh)) t.m_shadowTextMesh.Enabled = active;
        }
        foreach (var s in spriteRenderers) if (IsAlive(s)) s.Enabled = active;
    }

    /// <summary>Whether the plate's screen point is in front of the camera and inside the plate's screen area.</summary>
    protected bool OnScreen(Camera main)
    {
        var p = main.WorldToScreenPoint(Transform.Position);
        return p.Z >= 0 && m_ScreenRect.Contains(new Vector2(p.X, p.Y));
    }

    protected void UpdateSelection()
    {
        if (m_SelectTrans == null || !IsAlive(m_SelectTrans) || m_Owner == null) return;
        bool selected = HudOwner.IsSelected(m_Owner);
        if (m_SelectTrans.Object.SelfActive != selected) m_SelectTrans.Object.Activate(selected);
    }

    protected static Camera? Main => MainCamera.Instance;

    public abstract void SetRenderActive(bool active);

    /// <summary>Shows the plate at its fade's alpha, or hides it where the fade reaches 0; false when hidden.</summary>
    protected bool ShowFaded(Camera main)
    {
        var alpha = FadeAlpha();
        if (alpha == 0)
        {
            SetRenderActive(false);
            return false;
        }
        FaceCamera(main);
        SetRenderActive(true);
        if (alpha is { } a) SetAlpha(a);
        return true;
    }
}

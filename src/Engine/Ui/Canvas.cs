namespace Engine;

/// <summary>
/// The root of a UI tree. A root canvas in a screen mode sizes its rect to the screen divided by
/// <see cref="ScaleFactor"/> and centres it, when it is enabled and each frame before drawing (see <see cref="Refresh"/>).
/// Its world space is then the screen's pixels, which is how a screen camera at the plane distance sees it too,
/// so both screen modes draw and hit alike; a world canvas is seen through its camera (or the main one).
/// Switched off, a canvas hides its subtree without deactivating it.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] private CanvasRenderMode m_renderMode = CanvasRenderMode.ScreenOverlay;
    [Serialized] private Camera? m_worldCamera;
    [Serialized] private float m_planeDistance = 100;
    [Serialized] private float m_scaleFactor = 1;

    public CanvasRenderMode RenderMode { get => m_renderMode; set => m_renderMode = value; }
    public Camera? WorldCamera { get => m_worldCamera; set => m_worldCamera = value; }
    public float PlaneDistance { get => m_planeDistance; set => m_planeDistance = value; }
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts by its own layer and order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    public string SortingLayerName { get; set; } = "Default";

    /// <summary>Snaps what the canvas draws to whole screen pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>A nested canvas with this set uses its own <see cref="PixelPerfect"/> instead of its parent's.</summary>
    public bool OverridePixelPerfect { get; set; }

    public float ScaleFactor
    {
        get => m_scaleFactor;
        set => m_scaleFactor = value > 0 && !float.IsNaN(value) ? value : 1;
    }

    /// <summary>
    /// The camera a root screen-camera canvas is drawn through: its world camera while that lives and draws to
    /// the screen; null for the other modes, nested canvases, or when the canvas falls back to an overlay.
    /// </summary>
    public Camera? ScreenCamera =>
        m_renderMode == CanvasRenderMode.ScreenCamera && IsAlive(m_worldCamera) && !IsAlive(m_worldCamera.TargetTexture) && IsRootCanvas
            ? m_worldCamera
            : null;

    /// <summary>
    /// The scale the UI pass lays out a graphic under the transform at: that of its root canvas, as the canvas's
    /// scaler sets it now (so also for a canvas not enabled yet); 1 under a world canvas or under none.
    /// </summary>
    public static float DrawScaleOf(Transform t)
    {
        Canvas? root = null;
        for (var n = t; n != null; n = n.Parent)
            if (n.Object.Get<Canvas>() is { } c) root = c;
        if (root == null || root.m_renderMode == CanvasRenderMode.World) return 1;
        if (root.Object.Get<UiScaler>() is not { } scaler) return root.ScaleFactor;
        float f = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        return f > 0 && !float.IsNaN(f) ? f : 1;
    }

    public bool IsRootCanvas => Transform.Parent == null || Transform.Parent.Object.FindInAncestors<Canvas>() == null;

    protected override void OnEnabled()
    {
        UiSystem.Of(EngineContext.Current).RegisterCanvas(this);
        Refresh();
    }

    protected override void OnDisabled() => UiSystem.CurrentOrNull?.UnregisterCanvas(this);

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Applies the scaler (if any) and fits a root screen canvas's rect to the screen.</summary>
    public void Refresh()
    {
        var scaler = Object.Get<UiScaler>();
        if (scaler != null) ScaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        if (m_renderMode == CanvasRenderMode.World || !IsRootCanvas || Transform is not UiRect rect) return;
        // A screen-camera canvas covers its camera's viewport; the others the whole screen.
        var area = ScreenCamera?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(area.Width / m_scaleFactor, area.Height / m_scaleFactor);
        rect.LocalScale = new System.Numerics.Vector3(m_scaleFactor);
        rect.LocalPosition = new System.Numerics.Vector3(area.X + area.Width / 2f, area.Y + area.Height / 2f, 0);
    }
}

/*
 * Moves points between world, viewport, screen and canvas coordinates, and sizes or measures UI
 * rects. The position helpers project through the main camera or the canvas's own camera, then map
 * the result back into UI space. Missing engine objects lead to a zero vector, a fallback size or
 * no action, so callers get no error to react to. SetModelShowRect instead writes clip bounds into
 * materials and borrows a static scratch list of the class while it runs.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

// The helper library's UI placement: world to UI positions, rect sizes, screen sizes and model clipping.
public static partial class MyUtils
{
    /// <summary>The project's reference screen size, for which the UI is laid out.</summary>
    public static readonly Vector2 projectScreenReference = new(1920, 1080);

    /// <summary>The UI manager's UI camera (`UIManager.UICamera`).</summary>
    public static Func<Camera?> UiCameraSource { get; set; } = () => Game.Ui.UIManager.Singleton()?.UICamera;

    /// <summary>
    /// Goes through viewport coordinates, so the two cameras need not share a pixel size: a point
    /// at (0.5, 0.5) of the main view lands at the middle of curCamera's view. Depth is dropped.
    /// </summary>
    public static Vector3 WorldToUI(Camera curCamera, Vector3 point)
    {
        var main = MainCameraSource();
        if (EngineObjectIsNull(main) || EngineObjectIsNull(curCamera)) return Vector3.Zero;
        var vp = main!.WorldToViewportPoint(point);
        var w = curCamera.ViewportToWorldPoint(new Vector3(vp.X, vp.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    public static void SetUIPositionFromWorldPositon(Transform uiTransform, Vector3 worldPos, Vector2 offset)
    {
        var main = MainCameraSource();
        var uiCam = UiCameraSource();
        if (EngineObjectIsNull(uiTransform) || EngineObjectIsNull(main)) return;
        var s = main!.WorldToScreenPoint(worldPos);
        // With no UI camera the screen pixels themselves become the position.
        uiTransform.Position = EngineObjectIsNull(uiCam) ? new Vector3(s.X, s.Y, 0) : uiCam!.ScreenToWorldPoint(new Vector3(s.X, s.Y, 0));
        // The offset must come after the position, which would overwrite it. It is in anchored
        // units and has no effect on a transform that is not a UiRect.
        if (uiTransform is UiRect rect) rect.AnchoredPosition += offset;
    }

    public static Vector3 GetMouseRectPosition(Canvas canvas)
    {
        var m = MousePosition();
        // A pointer outside the window gives zero, which a caller cannot tell from a pointer at
        // the canvas's local origin.
        if (m.X < 0 || m.Y < 0 || m.X > Screen.Width || m.Y > Screen.Height) return Vector3.Zero;
        if (EngineObjectIsNull(canvas) || canvas.Transform is not UiRect rect) return Vector3.Zero;
        UiGeometry.ScreenPointToLocalPointInRectangle(rect, m, canvas.WorldCamera, out var local);
        return new Vector3(local, 0);
    }

    public static Vector3 GetLocalRectPosition(Canvas canvas, Vector3 worldPos)
    {
        if (EngineObjectIsNull(canvas) || canvas.Transform is not UiRect rect) return Vector3.Zero;
        // Projection and inverse use the same canvas camera, so they cancel out to a point in the
        // canvas's local space.
        var screen = UiGeometry.WorldToScreenPoint(canvas.WorldCamera, worldPos);
        UiGeometry.ScreenPointToLocalPointInRectangle(rect, screen, canvas.WorldCamera, out var local);
        return new Vector3(local, 0);
    }

    /// <summary>
    /// Zero offsets put the rect's edges on its anchors, so its size becomes the span between them.
    /// </summary>
    public static void ResetRectTrans(UiRect rectTransform)
    {
        if (EngineObjectIsNull(rectTransform)) return;
        rectTransform.OffsetMin = Vector2.Zero;
        rectTransform.OffsetMax = Vector2.Zero;
    }

    public static void SetUIRectSize(UiRect rectTrans, int axis, float size)
    {
        if (EngineObjectIsNull(rectTrans) || axis is not (0 or 1)) return;
        rectTrans.SetSizeKeepingAnchors(axis, size);
    }

    public static void ShowCanvasGroupInChildren(SceneObject root, bool show, bool includeInactive)
    {
        if (EngineObjectIsNull(root)) return;
        var group = root.FindInTree<UiGroup>(includeInactive);
        // Only the one group found changes, and only its alpha; no object is activated or
        // deactivated.
        if (group != null) group.Alpha = show ? 1 : 0;
    }

    public static Vector2 GetScreenRealSize()
    {
        var cam = UiCameraSource();
        // The size is in canvas units when a child at the path "Canvas" is found, and in window
        // pixels otherwise.
        if (!EngineObjectIsNull(cam) && cam!.Transform.FindPath("Canvas") is UiRect canvas)
            return canvas.Rect.Size;
        return new Vector2(Screen.Width, Screen.Height);
    }

    public static Vector2 GetUICameraScreenReferenceSize(Transform uiCameraTransform)
    {
        if (EngineObjectIsNull(uiCameraTransform) || uiCameraTransform.ChildCount == 0) return projectScreenReference;
        // The search runs upward from the first child; other children are not looked at.
        var scaler = uiCameraTransform.GetChild(0).Object.FindInAncestors<UiScaler>();
        return scaler != null ? scaler.ReferenceResolution : projectScreenReference;
    }

    /// <summary>
    /// A 960 pixel wide window gives 2, a 3840 pixel wide one 0.5.
    /// </summary>
    public static float GetScreenRatioTo1920() => projectScreenReference.X / Screen.Width;

    /// <summary>Clips the skinned models under <paramref name="trans"/> to the screen rectangle of a UI rect.</summary>
    public static void SetModelShowRect(Transform trans, UiRect showRectTrans)
    {
        if (EngineObjectIsNull(trans) || EngineObjectIsNull(showRectTrans)) return;
        var corners = new Vector3[4];
        showRectTrans.GetWorldCorners(corners);
        var cam = GetTargetUICamera(trans.Object);
        if (cam == null) return;
        // Corners 0 and 2 are diagonally opposite and serve as the minimum and maximum. The bounds
        // are a snapshot, so call again after the rect or camera moves.
        var min = cam.WorldToScreenPoint(corners[0]);
        var max = cam.WorldToScreenPoint(corners[2]);
        trans.Object.FindAllInTree(m_temporarySkinnedMeshRenderers);
        foreach (var r in m_temporarySkinnedMeshRenderers)
        {
            foreach (var m in r.Materials)
            {
                if (EngineObjectIsNull(m)) continue;
                m!.EnableKeyword("_SCREENCLIPSWITCH_ON");
                m.SetFloat("_ScreenMinX", min.X);
                m.SetFloat("_ScreenMinY", min.Y);
                m.SetFloat("_ScreenMaxX", max.X);
                m.SetFloat("_ScreenMaxY", max.Y);
            }
        }
        // Emptied so that the static list does not keep the renderers referenced.
        m_temporarySkinnedMeshRenderers.Clear();
    }
}

using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>
/// A quad that fills a camera's view at a distance in front of it: it leaves its parent, goes on layer 4 and is
/// placed and sized every frame; it is destroyed in the first frame after its camera is.
/// </summary>
public sealed class FitToScreen : Behaviour
{
    /// <summary>The layer the quad is drawn on.</summary>
    public const int QuadLayer = 4;

    public Camera? m_camera;
    public float m_distance;

    /// <summary>The placement chosen at creation by the camera's projection.</summary>
    public Action? UpdateScale;

    protected override void OnAwake()
    {
        Transform.SetParent(null, keepWorld: true);
        Object.Layer = QuadLayer;
        if (m_camera == null || !EngineObject.IsAlive(m_camera))
        {
            Log.Warning($"{Object.Name}: a screen quad without a camera; it stays where it is");
            return;
        }
        UpdateScale = m_camera.Orthographic ? PlaceOrthographic : PlacePerspective;
        UpdateScale();
    }

    protected override void OnUpdate()
    {
        if (m_camera == null || !EngineObject.IsAlive(m_camera))
        {
            if (UpdateScale != null) EngineObject.Destroy(Object);
            return;
        }
        UpdateScale?.Invoke();
    }

    private void Place() => Transform.Position = m_camera!.Transform.Position + m_camera.Transform.Forward * m_distance;

    private void PlaceOrthographic()
    {
        Place();
        float size = m_camera!.OrthographicSize;
        Transform.LocalScale = new Vector3(2 * size * m_camera.Aspect, 2 * size, 1);
    }

    private void PlacePerspective()
    {
        Place();
        float h = PerspectiveHeight(m_distance, m_camera!.FieldOfView);
        Transform.LocalScale = new Vector3(h * m_camera.Aspect, h, 1);
    }

    /// <summary>The height of the view at a distance for a vertical field of view in degrees.</summary>
    public static float PerspectiveHeight(float distance, float fieldOfView) =>
        2 * distance * MathF.Tan(fieldOfView * 0.5f * (MathF.PI / 180f));
}

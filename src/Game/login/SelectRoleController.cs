using System.Numerics;

namespace Game.Login;

/// <summary>
/// Lets the player pick one of the role models of the role-selection screen by tapping it: a ray from the tapped
/// point, the first model hit on this component's own layer moves to the display point and the listener is told.
/// Until the engine's scene objects, cameras, ray casts and touches land, it talks to them through the narrow
/// seam nested below; the screen that places the component supplies it.
/// </summary>
public sealed class SelectRoleController
{
    /// <summary>The listener told of a pick.</summary>
    public delegate void SelectedHandler(ISceneObject selectGo);

    public const float MAX_PICK_DISTANCE = 1000f;

    /// <summary>A scene object as this component uses one.</summary>
    public interface ISceneObject
    {
        int layer { get; }
        Vector3 position { get; set; }
        Vector3 localPosition { get; set; }
    }

    /// <summary>A camera that turns screen points into rays.</summary>
    public interface ICamera
    {
        Ray ScreenPointToRay(Vector3 screenPoint);
    }

    /// <summary>What the component needs of the engine: cameras, the ray cast and the first touch.</summary>
    public interface IEngineSeam
    {
        /// <summary>The first camera among the children of <paramref name="owner"/>, or none.</summary>
        ICamera? FindCameraInChildren(ISceneObject owner);

        /// <summary>The main camera, or none when the scene has none.</summary>
        ICamera? MainCamera { get; }

        bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask);

        int touchCount { get; }

        Touch GetTouch(int index);
    }

    public readonly record struct Ray(Vector3 origin, Vector3 direction);

    public struct RaycastHit
    {
        /// <summary>The scene object of the collider hit.</summary>
        public ISceneObject? gameObject;
        public Vector3 point;
        public float distance;
    }

    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    public readonly record struct Touch(TouchPhase phase, Vector2 position);

    private readonly ISceneObject m_gameObject;
    private readonly IEngineSeam m_engine;

    /// <summary>Where a picked model is placed; may be absent.</summary>
    public ISceneObject? showPoint;
    public ICamera? m_camera;
    public Ray m_ray;
    public RaycastHit m_hit;
    public ISceneObject? m_selectGo;
    public SelectedHandler? selectedHandler;

    public SelectRoleController(ISceneObject gameObject, IEngineSeam engine)
    {
        m_gameObject = gameObject;
        m_engine = engine;
    }

    public void Start()
    {
        m_camera = m_engine.FindCameraInChildren(m_gameObject) ?? m_engine.MainCamera;
        if (m_camera == null) Engine.Log.Warning("role selection: no camera of its own and no main camera; taps pick nothing");
    }

    /// <summary>Each frame: a finger lifted while nothing is picked tries a pick at that point.</summary>
    public void Update()
    {
        if (m_selectGo != null || m_engine.touchCount == 0) return;
        var touch = m_engine.GetTouch(0);
        if (touch.phase == TouchPhase.Ended)
            CheckSelected(new Vector3(touch.position.X, touch.position.Y, 0f));
    }

    public void CheckSelected(Vector3 pos)
    {
        if (m_camera == null) return;
        m_ray = m_camera.ScreenPointToRay(pos);
        if (!m_engine.Raycast(m_ray, out m_hit, MAX_PICK_DISTANCE, 1 << m_gameObject.layer) || m_hit.gameObject == null) return;
        m_selectGo = m_hit.gameObject;
        if (showPoint != null) m_selectGo.position = showPoint.position;
        selectedHandler?.Invoke(m_selectGo);
    }

    /// <summary>Puts the picked model back under its parent's origin and allows the next pick.</summary>
    public void CancelSelected()
    {
        if (m_selectGo == null) return;
        m_selectGo.localPosition = Vector3.Zero;
        m_selectGo = null;
    }
}

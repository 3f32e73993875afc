using System.Numerics;
using Engine;

namespace Game.Login;

/// <summary>
/// Lets the player pick one of the role models of the role-selection screen by tapping it: a ray from the tapped
/// point, the first model hit on this component's own layer moves to the display point and the listener is told.
/// Cameras, ray casts and touches are not in the engine yet, so the screen that places the component hands it
/// them through the narrow <see cref="IEngineSeam"/> nested below.
/// </summary>
public sealed class SelectRoleController : Behaviour
{
    /// <summary>The listener told of a pick.</summary>
    public delegate void SelectedHandler(SceneObject selectGo);

    public const float MAX_PICK_DISTANCE = 1000f;

    /// <summary>A camera that turns screen points into rays.</summary>
    public interface ICamera
    {
        Ray ScreenPointToRay(Vector3 screenPoint);
    }

    /// <summary>What the component needs of the engine that the engine does not offer yet.</summary>
    public interface IEngineSeam
    {
        /// <summary>The first camera among the children of <paramref name="owner"/>, or none.</summary>
        ICamera? FindCameraInChildren(SceneObject owner);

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
        public SceneObject? gameObject;
        public Vector3 point;
        public float distance;
    }

    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    public readonly record struct Touch(TouchPhase phase, Vector2 position);

    /// <summary>Where a picked model is placed; may be absent.</summary>
    public Transform? showPoint;
    public ICamera? m_camera;
    public Ray m_ray;
    public RaycastHit m_hit;
    public SceneObject? m_selectGo;
    public SelectedHandler? selectedHandler;

    /// <summary>Set by whoever places the component, before it starts.</summary>
    public IEngineSeam? engine;

    protected override void OnStart()
    {
        m_camera = engine?.FindCameraInChildren(Object) ?? engine?.MainCamera;
        if (m_camera == null) Log.Warning("role selection: no camera of its own and no main camera; taps pick nothing", this);
    }

    /// <summary>Each frame: a finger lifted while nothing is picked tries a pick at that point.</summary>
    protected override void OnUpdate()
    {
        if (m_selectGo != null || engine == null || engine.touchCount == 0) return;
        var touch = engine.GetTouch(0);
        if (touch.phase == TouchPhase.Ended)
            CheckSelected(new Vector3(touch.position.X, touch.position.Y, 0f));
    }

    public void CheckSelected(Vector3 pos)
    {
        if (m_camera == null || engine == null) return;
        m_ray = m_camera.ScreenPointToRay(pos);
        if (!engine.Raycast(m_ray, out m_hit, MAX_PICK_DISTANCE, 1 << Object.Layer) || m_hit.gameObject == null) return;
        m_selectGo = m_hit.gameObject;
        if (showPoint != null) m_selectGo.Transform.Position = showPoint.Position;
        selectedHandler?.Invoke(m_selectGo);
    }

    /// <summary>Puts the picked model back under its parent's origin and allows the next pick.</summary>
    public void CancelSelected()
    {
        if (m_selectGo == null) return;
        m_selectGo.Transform.LocalPosition = Vector3.Zero;
        m_selectGo = null;
    }
}

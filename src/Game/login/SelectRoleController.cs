using System.Numerics;
using Engine;

namespace Game.Login;

/// <summary>
/// Lets the player pick one of the role models of the role-selection screen by tapping it: a ray from the tapped
/// point, the first model hit on this component's own layer moves to the display point and the listener is told.
/// Touches are not in the engine yet, so the screen that places the component hands them over through the narrow
/// <see cref="ITouchSource"/> nested below.
/// </summary>
public sealed class SelectRoleController : Behaviour
{
    /// <summary>The listener told of a pick.</summary>
    public delegate void SelectedHandler(SceneObject selectGo);

    public const float MAX_PICK_DISTANCE = 1000f;

    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    public readonly record struct Touch(TouchPhase phase, Vector2 position);

    /// <summary>The first finger on the screen; stands in for the engine's touch input until it lands.</summary>
    public interface ITouchSource
    {
        int touchCount { get; }

        Touch GetTouch(int index);
    }

    /// <summary>Where a picked model is placed; may be absent.</summary>
    public Transform? showPoint;
    public Camera? m_camera;
    public Ray m_ray;
    public RayHit m_hit;
    public SceneObject? m_selectGo;
    public SelectedHandler? selectedHandler;

    /// <summary>Set by whoever places the component.</summary>
    public ITouchSource? touches;

    protected override void OnStart()
    {
        m_camera = Object.FindInTree<Camera>() ?? Camera.Main;
        if (m_camera == null) Log.Warning("role selection: no camera of its own and no main camera; taps pick nothing", this);
    }

    /// <summary>Each frame: a finger lifted while nothing is picked tries a pick at that point.</summary>
    protected override void OnUpdate()
    {
        if (m_selectGo != null || touches == null || touches.touchCount == 0) return;
        var touch = touches.GetTouch(0);
        if (touch.phase == TouchPhase.Ended)
            CheckSelected(new Vector3(touch.position.X, touch.position.Y, 0f));
    }

    public void CheckSelected(Vector3 pos)
    {
        if (m_camera == null) return;
        m_ray = m_camera.ScreenPointToRay(pos);
        if (!Physics.CastRay(m_ray, out m_hit, MAX_PICK_DISTANCE, 1 << Object.Layer) || m_hit.Object == null) return;
        m_selectGo = m_hit.Object;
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

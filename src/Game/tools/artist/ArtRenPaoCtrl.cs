/*
 * Runs a third-person character with a camera that orbits it. OnUpdate turns mouse drags, the
 * scroll wheel and the movement axes into a wanted camera direction and distance and moves the
 * actor at once. OnLateUpdate then eases the current direction and distance towards those targets
 * and places the camera, so input never moves the camera directly. The next OnUpdate reads the
 * camera's yaw back to steer the actor, while OnFixedUpdate pulls an airborne actor down.
 */
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>A third-person runner with an orbiting camera steered by one-finger drags (the mouse's drag on the desktop).</summary>
public sealed class ArtRenPaoCtrl : Behaviour
{
    public Camera? m_Camera;
    public CharacterMover? m_Actor;
    public Animator? m_Anim;
    public Vector3 m_LookOffset;
    public float m_MinPitch = -89, m_MaxPitch = 89;
    public float m_YawSpeed = 150, m_PitchSpeed = 150;
    public float m_CameraMoveSpeed = 10;
    public float m_CameraScrollSpeed = 10;
    public float m_Distance;
    public float m_Pitch, m_Yaw;
    public float m_ActorMoveSpeed = 1;
    public SceneObject? m_Skybox;
    public Vector3 m_SkyboxOffset;
    /// <summary>
    /// Unit vector from the look point towards the camera; m_Dir trails it and is the one used for
    /// placement.
    /// </summary>
    public Vector3 m_WantDir = new(0, 0, -1);
    public Vector3 m_Dir = new(0, 0, -1);
    public float m_CurDistance;

    protected override void OnAwake()
    {
        if (m_Anim == null && m_Actor != null) m_Anim = m_Actor.Object.Get<Animator>();
        m_Skybox ??= SceneObject.FindByName("sky");
    }

    /// <summary>A one-finger drag of so many pixels (ours: the gesture's part, split out so tests feed it).</summary>
    public void Drag(Vector2 delta, float screenWidth, float screenHeight)
    {
        // Scaled by screen size, so a drag over half the height at speed 150 turns 75 degrees. The
        // default limits of ±89 keep the camera off the vertical, where its heading would be
        // undefined.
        m_Pitch = Math.Clamp(m_Pitch - m_PitchSpeed * delta.Y / screenHeight, m_MinPitch, m_MaxPitch);
        m_Yaw += m_YawSpeed * delta.X / screenWidth;
        m_WantDir = Vector3.Transform(new Vector3(0, 0, -1), Rotations.Euler(m_Pitch, m_Yaw, 0));
    }

    protected override void OnUpdate()
    {
        if (m_Camera == null || m_Actor == null) return;
        // The frame of the press is skipped, so the pointer's travel before the button went down
        // does not turn the camera.
        if (Input.Mouse.IsDown(MouseButton.Left) && Input.Mouse.Position != m_lastMouse && !Input.Mouse.Pressed(MouseButton.Left))
            Drag(Input.Mouse.Position - m_lastMouse, Screen.Width, Screen.Height);
        m_lastMouse = Input.Mouse.Position;
        m_Distance -= Input.Axis("Mouse ScrollWheel") * m_CameraScrollSpeed;
        float h = Input.RawAxis("Horizontal"), v = Input.RawAxis("Vertical");
        string state = "idle02";
        if (h != 0 || v != 0)
        {
            // Atan2(h, v) is 0 for forward and 90 for right; adding the camera's yaw makes the
            // keys relative to the view. The axes give only the heading, so diagonals are no
            // faster.
            float yaw = MathF.Atan2(h, v) * (180f / MathF.PI) + Rotations.ToEuler(m_Camera.Transform.Rotation).Y;
            m_Actor.Transform.Rotation = Rotations.Euler(0, yaw, 0);
            m_Actor.Move(m_Actor.Transform.Forward * GameTime.Delta * m_ActorMoveSpeed);
            state = "run01";
        }
        m_Anim?.Play(AnimHash.Of(state), 0);
        if (m_Skybox != null) m_Skybox.Transform.Position = m_Actor.Transform.Position + m_SkyboxOffset;
    }

    private Vector2 m_lastMouse;

    protected override void OnFixedUpdate()
    {
        // A constant 490 units a second with no build-up of speed: a step of 0.02 s moves 9.8
        // units.
        if (m_Actor != null && !m_Actor.IsGrounded) m_Actor.Move(new Vector3(0, -9.8f, 0) * GameTime.FixedDelta * 50);
    }

    protected override void OnLateUpdate()
    {
        if (m_Camera == null || m_Actor == null) return;
        var look = m_Actor.Transform.Position + m_LookOffset;
        // The clamp stops a long frame from overshooting: at speed 10, any frame of 0.1 s or more
        // lands on the target.
        float t = Math.Clamp(GameTime.Delta * m_CameraMoveSpeed, 0, 1);
        m_Dir = Vector3.Normalize(Slerp(m_Dir, m_WantDir, t));
        m_CurDistance += (m_Distance - m_CurDistance) * t;
        m_Camera.Transform.Position = look + m_Dir * MathF.Max(0, m_CurDistance);
        m_Camera.Transform.LookAt(look);
    }

    /// <summary>
    /// Turns a towards b by the fraction t of their angle; both must be unit length. Halfway from
    /// (0, 0, -1) to (1, 0, 0) gives about (0.707, 0, -0.707).
    /// </summary>
    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = b - a * dot;
        // For parallel vectors the perpendicular part vanishes and normalising it would give NaN.
        if (rel.LengthSquared() < 1e-12f) return Vector3.Lerp(a, b, t);
        return a * MathF.Cos(theta) + Vector3.Normalize(rel) * MathF.Sin(theta);
    }
}

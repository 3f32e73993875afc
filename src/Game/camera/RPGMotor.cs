/*
 * Computes one frame of character motion from stored input. Setters and Jump only record requests;
 * StartMotor turns them into a velocity, carries the character along with the ground it stands on,
 * moves the mover, and then sets the motion state and animator values. The velocity in movement
 * persists between calls, which is how a jump keeps its course in the air. Mover hits feed back
 * through OnMoverHit, which records the ground object and collisions while rising for StartMotor
 * to use.
 */
using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>
/// Moves a character with a character mover: walking, running, strafing, sprinting, backwards, autorun, jumps
/// with limited mid-air corrections, sliding down steep ground, riding on moving and turning ground, and feeds
/// its animator. An input component calls the setters each frame and then <see cref="StartMotor"/>.
/// </summary>
public sealed class RPGMotor : Behaviour
{
    public float WalkSpeed = 2, RunSpeed = 10, StrafeSpeed = 10, AirborneSpeed = 2, RotatingSpeed = 2.5f;
    public float SprintSpeedMultiplier = 2, BackwardsSpeedMultiplier = 0.2f, JumpHeight = 10;
    public int AllowedAirborneMoves = 1;
    public bool MoveWithMovingGround = true, RotateWithRotatingGround = true, GroundObjectAffectsJump = true;
    /// <summary>
    /// SlidingThreshold is a slope in degrees. FallingThreshold is the downward speed given on the
    /// ground before gravity is added.
    /// </summary>
    public float SlidingThreshold = 40, FallingThreshold = 6, Gravity = 20;

    private CharacterMover? m_mover;
    private Animator? m_animator;
    public MotionState motionState;
    private Vector3 m_direction;
    public Vector3 movement;
    private float m_localRotation, m_horizontalRotation, m_fire2Rotation;
    /// <summary>
    /// m_jump and m_jumpingCollision are requests that StartMotor clears when it uses them;
    /// m_autorun and m_walking stay until toggled or stopped.
    /// </summary>
    private bool m_jump, m_autorun, m_walking, m_sprinting, m_sliding, m_airborneAllowed, m_jumpingCollision, m_runningJump;
    private int m_airborneMoves;
    private Transform? m_ground;
    /// <summary>
    /// The character's pose after the last move, in world space and relative to the ground object;
    /// comparing the two shows how far that ground has moved since.
    /// </summary>
    private Vector3 m_lastPosition, m_relativePosition;
    private Quaternion m_lastRotation = Quaternion.Identity, m_relativeRotation = Quaternion.Identity;
    private float m_strafeXVelocity, m_strafeZVelocity;

    public bool IsSliding => m_sliding;

    protected override void OnAwake()
    {
        m_mover = Object.Get<CharacterMover>();
        m_animator = Object.Get<Animator>();
        // Copied once, so a later change of SlidingThreshold affects Slide but not the mover's own
        // limit.
        if (m_mover != null) m_mover.SlopeLimit = SlidingThreshold;
    }

    public void SetPlayerDirectionInput(Vector3 direction) => m_direction = direction;
    public Vector3 GetPlayerDirection() => m_direction;
    /// <summary>
    /// Scaled to degrees for this frame: input 1 at speed 2.5 and a frame of 0.02 gives 5. The
    /// Fire2 input below is taken as degrees unscaled.
    /// </summary>
    public void SetLocalRotationHorizontalInput(float r) => m_horizontalRotation = GameTime.Delta * (RotatingSpeed * r * 100);
    public void SetLocalRotationFire2Input(float r) => m_fire2Rotation = r;
    /// <summary>
    /// Flips on each call with true, so callers should pass true for a single frame per press.
    /// </summary>
    public void ToggleAutorun(bool toggle) { if (toggle) m_autorun = !m_autorun; }
    public void StopAutorun(bool stop) { if (stop && m_autorun) m_autorun = false; }
    public void ToggleWalking(bool toggle) { if (toggle) m_walking = !m_walking; }
    public void Sprint(bool on) => m_sprinting = on;

    public void Sprint(bool on, float multiplier)
    {
        // The multiplier stays in force for later calls of the other overload.
        m_sprinting = on;
        SprintSpeedMultiplier = multiplier;
    }

    public void Jump()
    {
        if (m_mover is { IsGrounded: true }) m_jump = true;
    }

    public void MoveInMidAir(bool move)
    {
        // Permission lasts until the next call, while the count is cleared only when StartMotor
        // finds the character grounded.
        m_airborneAllowed = false;
        if (m_mover is { IsGrounded: false } && move && m_airborneMoves < AllowedAirborneMoves)
        {
            m_airborneAllowed = true;
            m_airborneMoves++;
        }
    }

    public float GetRotatingSpeed() => RotatingSpeed;

    private Vector3 WorldDirection()
    {
        var d = Transform.LocalToWorldDirection(m_direction);
        // Shortens only inputs longer than 1, so diagonals are not faster while a half-pushed
        // stick still gives half speed.
        return d.LengthSquared() > 1 ? Vector3.Normalize(d) : d;
    }

    public void StartMotor()
    {
        if (m_mover == null) return;
        float dt = GameTime.Delta;
        bool grounded = m_mover.IsGrounded;
        if (grounded)
        {
            m_airborneMoves = 0;
            m_runningJump = false;
            // Written into the input itself, so the motion state and the animator see forward
            // movement too.
            if (m_autorun) m_direction.Z = 1;
            var dir = WorldDirection();
            float ax = MathF.Abs(m_direction.X), az = MathF.Abs(m_direction.Z);
            // Mean of the two speeds weighted by input: strafe 4 and run 10 with equal input give
            // 7. The test avoids dividing by zero without input.
            float speed = ax + az > 0 ? (StrafeSpeed * ax + RunSpeed * az) / (ax + az) : 0;
            if (m_sprinting) speed *= SprintSpeedMultiplier;
            if (m_direction.Z < 0) speed *= BackwardsSpeedMultiplier;
            // Placed last, so walking overrides the sprint and backwards factors.
            if (m_walking) speed = WalkSpeed;
            movement = dir * speed;
            // The downward speed presses the character to the ground. It must be set before Slide,
            // which may replace the whole vector, and before a jump, which overwrites Y.
            movement.Y = -FallingThreshold;
            Slide();
            if (m_jump)
            {
                // Cleared even while sliding, so a jump refused on a steep slope does not fire
                // later. A jump with direction input also rules out mid-air moves until landing.
                m_jump = false;
                if (m_direction.X != 0 || m_direction.Z != 0) m_runningJump = true;
                if (!m_sliding) movement.Y = JumpHeight;
            }
        }
        else if (m_airborneAllowed && !m_runningJump)
        {
            var air = WorldDirection() * AirborneSpeed;
            // Keeps the vertical speed, so a mid-air correction does not disturb the rise or fall.
            movement = new Vector3(air.X, movement.Y, air.Z);
        }
        if (m_jumpingCollision)
        {
            // Something was hit while rising, so the upward speed is dropped and the fall starts
            // now.
            movement.Y = -Gravity * dt;
            m_jumpingCollision = false;
        }
        if (m_ground != null && IsAlive(m_ground))
        {
            if (MoveWithMovingGround)
            {
                // Where the remembered spot on the ground lies now, minus where the character was:
                // a platform that moved 0.5 along X gives a delta of 0.5 along X.
                var delta = m_ground.LocalToWorldPoint(m_relativePosition) - m_lastPosition;
                if (delta != Vector3.Zero) Transform.Position += delta;
            }
            if (RotateWithRotatingGround)
            {
                // The character's old rotation cancels out, leaving the ground's turn since the
                // last move. The correction below removes its tilt, so only a turn about the
                // character's own up axis is applied.
                var q = m_ground.Rotation * m_relativeRotation * Quaternion.Inverse(m_lastRotation);
                var up = Transform.Up;
                q = Rotations.FromTo(Vector3.Transform(up, q), up) * q;
                Transform.Rotation = q * Transform.Rotation;
            }
        }
        // Without GroundObjectAffectsJump the link is dropped on each call and has to be set again
        // by OnMoverHit; with it, the link holds while the same object is still found below.
        if (m_ground != null && !(GroundObjectAffectsJump && GroundBelowIs(m_ground))) m_ground = null;
        // Movement is a speed, so gravity is scaled by the frame time here and the whole vector
        // again for the move: at 0.02 s a grounded -6 becomes -6.4, a drop of 0.128.
        movement.Y -= Gravity * dt;
        m_mover.Move(movement * dt);
        if ((MoveWithMovingGround || RotateWithRotatingGround) && m_ground != null && IsAlive(m_ground))
        {
            m_lastPosition = Transform.Position;
            m_lastRotation = Transform.Rotation;
            m_relativePosition = m_ground.WorldToLocalPoint(Transform.Position);
            m_relativeRotation = Quaternion.Inverse(m_ground.Rotation) * Transform.Rotation;
        }
        m_localRotation = m_horizontalRotation + m_fire2Rotation;
        if (m_localRotation != 0) Transform.Rotation = Rotations.AngleAxis(m_localRotation, Transform.Up) * Transform.Rotation;
        bool input = m_direction.X != 0 || m_direction.Z != 0;
        // Read again because the move may have landed the character or taken it off the ground.
        grounded = m_mover.IsGrounded;
        // Walking wins over sprinting. On the ground without input, sliding reports Falling; in
        // the air the sign of the vertical speed decides.
        motionState = grounded
            ? input ? m_walking ? MotionState.Walking : m_sprinting ? MotionState.Sprinting : MotionState.Running
                    : m_sliding ? MotionState.Falling : MotionState.Standing
            : movement.Y >= 0 ? MotionState.Jumping : MotionState.Falling;
        if (m_animator != null)
        {
            m_animator.Params.Set("MotionState", (float)(int)motionState);
            m_animator.Params.Set("Shuffle", m_localRotation != 0);
            // A tenfold step against a smooth time of 1 has the same ratio as the plain step
            // against 0.1, so the strafe values settle about that fast.
            float ddt = dt * 10;
            m_animator.Params.Set("StrafeDirection X", MathX.SmoothDamp(m_animator.Params.Float(AnimHash.Of("StrafeDirection X")), m_direction.X, ref m_strafeXVelocity, 1, float.PositiveInfinity, ddt));
            m_animator.Params.Set("StrafeDirection Z", MathX.SmoothDamp(m_animator.Params.Float(AnimHash.Of("StrafeDirection Z")), m_direction.Z, ref m_strafeZVelocity, 1, float.PositiveInfinity, ddt));
        }
    }

    private readonly RayHit[] m_hits = new RayHit[16];

    // Straight down, passing over the character's own capsule.
    private bool CastDown(Vector3 from, float maxDistance, out RayHit nearest)
    {
        nearest = default;
        int n = Physics.CastRayAll(new Ray(from, -Vector3.UnitY), m_hits, maxDistance);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            // Skips the character itself and hits no nearer than the best so far, so the result
            // does not depend on the order of the hits.
            if (ReferenceEquals(m_hits[i].Collider, m_mover) || found && m_hits[i].Distance >= nearest.Distance) continue;
            nearest = m_hits[i];
            found = true;
        }
        return found;
    }

    /// <summary>
    /// The ray starts 1 above the character's position, so it reaches JumpHeight - 1 below it, 9 by
    /// default.
    /// </summary>
    private bool GroundBelowIs(Transform ground) =>
        CastDown(Transform.Position + Vector3.UnitY, JumpHeight, out var hit) && hit.Collider is { } c && c.Transform == ground;

    // Ground steeper than the threshold slides the character down it, at a speed growing with the slope.
    private void Slide()
    {
        // With nothing below, m_sliding keeps its last value.
        if (!CastDown(Transform.Position, float.PositiveInfinity, out var hit)) return;
        var n = hit.Normal;
        // The clamp stops rounding from pushing the dot product past 1, where Acos gives NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(n), Vector3.UnitY), -1, 1)) * 180 / MathF.PI;
        var slide = new Vector3(n.X, -n.Y, n.Z);
        // Removing the part along the normal leaves the downhill direction: normal (0.6, 0.8, 0)
        // gives (0.768, -0.576, 0), normalized to (0.8, -0.6, 0). On flat ground nothing is left,
        // and the length test below avoids dividing by zero.
        slide -= Vector3.Dot(slide, n) * n;
        if (slide.LengthSquared() > 1e-12f) slide = Vector3.Normalize(slide);
        if (angle > SlidingThreshold)
        {
            m_sliding = true;
            // Replaces the input's movement entirely; a 45° slope gives speed 9.
            movement = slide * angle * 0.2f;
        }
        else m_sliding = false;
    }

    protected override void OnMoverHit(in MoverHit hit)
    {
        if (movement.Y > 0) m_jumpingCollision = true;
        // Takes the object as ground only if the contact is below and close to the character's
        // position: within 0.15 for a radius of 0.5. Touching a wall or a ledge at the capsule's
        // side therefore does not attach the character to it.
        if (m_mover != null && (m_mover.Contacts & MoveContacts.Below) != 0
            && Vector3.Distance(hit.Point, Transform.Position) < 0.3f * m_mover.Radius)
            m_ground = hit.Collider.Transform;
    }
}

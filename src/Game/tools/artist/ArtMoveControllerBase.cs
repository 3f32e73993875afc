using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tools;

/// <summary>
/// What the artists' move controllers share: the stick readings (the keyboard's axes replace the left stick), the
/// state keys, the animation replay rule and the falling speed.
/// </summary>
public abstract class ArtMoveControllerBase : Behaviour
{
    public const float DeadZone = 0.05f;

    public SimpleTouchController? leftController;
    public float _vertSpeed;
    public float speedMovements = 5;
    public CharacterMover? playercontroller;
    public Vector3 move;
    public Vector3 gravitynum;
    public float speed;
    public string? oldstate;
    public float leftx, lefty;
    public Transform? _transform;
    public Animator? myani;

    protected override void OnAwake()
    {
        _transform = Transform;
        myani = Object.Get<Animator>() ?? Object.FindInTree<Animator>();
        playercontroller = Object.Get<CharacterMover>();
    }

    /// <summary>Whether a stick reading counts as deflected: either part beyond the dead zone (compared in doubles).</summary>
    public static bool Deflected(float x, float y) => Math.Abs((double)x) > DeadZone || Math.Abs((double)y) > DeadZone;

    protected void ReadLeft()
    {
        var v = leftController != null ? leftController.GetTouchPosition : Vector2.Zero;
        (leftx, lefty) = (v.X, v.Y);
        float h = Input.RawAxis("Horizontal"), vv = Input.RawAxis("Vertical");
        if (h != 0 || vv != 0) (leftx, lefty) = (h, vv);
    }

    /// <summary>The state the keys ask for, first match winning; otherwise idle or run by the speed.</summary>
    public static string PickState(Func<Key, bool> isDown, float speed)
    {
        for (int i = 0; i <= 9; i++)
            if (isDown(Key.Alpha0 + i)) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 1; i <= 9; i++)
            if (isDown(Key.F1 + (i - 1))) return "F" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return speed > -0.05f && speed < 0.05f ? "idle01" : "run01";
    }

    /// <summary>Plays a new state; the same state again is restarted only once it has played to its end.</summary>
    public void PlayState(string state)
    {
        if (myani != null)
        {
            if (state != oldstate) myani.Play(AnimHash.Of(state));
            else if (myani.CurrentNormalizedTime >= 1) myani.Play(AnimHash.Of(state), 0, 0);
        }
        oldstate = state;
    }

    protected void Walk(Transform? reference)
    {
        speed = 0;
        if (Deflected(leftx, lefty))
        {
            float yaw = MathF.Atan2(leftx, lefty) * (180f / MathF.PI) + (reference != null ? Rotations.ToEuler(reference.Rotation).Y : 0);
            Transform.Rotation = Rotations.Euler(0, yaw, 0);
            var step = Transform.Forward * GameTime.Delta * speedMovements;
            step.Y = 0;
            move = step;
            if (playercontroller != null) playercontroller.Move(step);
            else Transform.Position += step;
            speed = 1;
        }
        myani?.Params.Set("speed", speed);
        PlayState(PickState(Input.IsDown, speed));
    }

    protected void Fall(float step)
    {
        if (playercontroller != null && !playercontroller.IsGrounded) _vertSpeed = MathF.Max(_vertSpeed - 490 * step, -100);
        gravitynum = new Vector3(gravitynum.X, _vertSpeed, gravitynum.Z) * step;
        if (playercontroller != null) playercontroller.Move(gravitynum);
    }
}

using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tools;

/// <summary>The flying camera rig: sticks move and turn it, four buttons raise, lower, speed up and slow it.</summary>
public sealed class ArtPlayerMoveController_ForMobile : ArtMoveControllerBase
{
    public SimpleTouchController? rightController;
    public float rightx, righty;

    protected override void OnUpdate()
    {
        ReadLeft();
        if (rightController != null) (rightx, righty) = (rightController.GetTouchPosition.X, rightController.GetTouchPosition.Y);
        if (Deflected(leftx, lefty))
        {
            if (speedMovements < 0) speedMovements = 0;
            var f = Transform.Forward * GameTime.Delta * speedMovements;
            var r = Transform.Right * GameTime.Delta * speedMovements;
            var step = Vector3.Zero;
            if (lefty > DeadZone) step += f;
            if (lefty < -DeadZone) step -= f;
            if (leftx > DeadZone) step += r;
            if (leftx < -DeadZone) step -= r;
            step.Y = 0;
            if (playercontroller != null) playercontroller.Move(step);
            else Transform.Position += step;
        }
        if (Deflected(rightx, righty))
        {
            var e = Rotations.ToEuler(Transform.Rotation);
            Transform.Rotation = Rotations.Euler(e.X - righty, e.Y + rightx, 0);
        }
        Buttons();
    }

    /// <summary>The four held buttons (ours: split out so tests press them).</summary>
    public void Buttons()
    {
        if (ImmediateGui.RepeatButton(new Rect(50, 50, 150, 50), "camera升高")) Transform.Position += new Vector3(0, 0.5f, 0);
        if (ImmediateGui.RepeatButton(new Rect(50, 260, 150, 50), "camera降低")) Transform.Position -= new Vector3(0, 0.5f, 0);
        if (ImmediateGui.RepeatButton(new Rect(260, 50, 150, 50), "camera加速")) speedMovements += 1;
        if (ImmediateGui.RepeatButton(new Rect(260, 260, 150, 50), "camera减速")) speedMovements = MathF.Max(0, speedMovements - 1);
    }

    // The rig keeps a falling speed but is never moved by it: it flies.
    protected override void OnFixedUpdate()
    {
        if (playercontroller != null && !playercontroller.IsGrounded) _vertSpeed = MathF.Max(_vertSpeed - 490 * GameTime.FixedDelta, -100);
    }
}

using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Ui;

namespace Game.Tools;

/// <summary>The touch variant: a second stick turns the main camera, two buttons raise and lower it.</summary>
public sealed class ArtPlayerMoveController_Touch : ArtMoveControllerBase
{
    public SimpleTouchController? rightController;
    public float rightx, righty;

    protected override void OnUpdate()
    {
        ReadLeft();
        if (rightController != null) (rightx, righty) = (rightController.GetTouchPosition.X, rightController.GetTouchPosition.Y);
        // Without a reference of its own the heading turns by the rotation it has just set, as the scenes expect.
        Walk(Transform);
        if (Deflected(rightx, righty) && MainCamera.Instance is { } cam)
        {
            var e = Rotations.ToEuler(cam.Transform.LocalRotation);
            cam.Transform.LocalRotation = Rotations.Euler(e.X - righty, e.Y + rightx, e.Z);
        }
        if (ImmediateGui.RepeatButton(new Rect(50, 50, 150, 50), "cam位置升高") && MainCamera.Instance is { } up)
            up.Transform.Position += new Vector3(0, 0.1f, 0);
        if (ImmediateGui.RepeatButton(new Rect(50, 260, 150, 50), "cam位置降低") && MainCamera.Instance is { } down)
            down.Transform.Position -= new Vector3(0, 0.1f, 0);
    }

    protected override void OnFixedUpdate() => Fall(GameTime.FixedDelta);
}

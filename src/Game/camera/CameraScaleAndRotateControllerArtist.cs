using System.Numerics;

namespace Game.Cameras;

/// <summary>The art scenes' free camera: its own settings, no stored offset read back, and never below the look-at point.</summary>
public sealed class CameraScaleAndRotateControllerArtist : CameraScaleAndRotateBase
{
    protected override bool PitchInRange(float eulerX) => eulerX >= rotateXRange.X && eulerX <= rotateXRange.Y;

    protected override bool ZoomAllowed(Vector3 offset) => offset.Y > 0;
}

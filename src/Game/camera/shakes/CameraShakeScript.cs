using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>The jitter shaker panels call directly (<see cref="Shake"/>); it listens to no event.</summary>
public sealed class CameraShakeScript : JitterShaker
{
    public SceneObject? lookatTarget;

    public CameraShakeScript()
    {
        delay = 1;
        shakeDelay = 1;
        duration = 1;
        shakeDuration = 1;
    }

    public void Shake()
    {
        active = true;
        shakeDelay = delay;
        shakeDuration = duration;
    }

    protected override Vector3? LookPoint() => lookatTarget != null ? lookatTarget.Transform.Position : null;
}

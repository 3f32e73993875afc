using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>
/// The random-offset shake of <see cref="CameraShake"/> and <see cref="CameraShakeScript"/>: after a delay the
/// shaken node jumps around its rest position within <see cref="shakeAmount"/> until its time runs out,
/// <see cref="decreaseFactor"/> times as fast as game time.
/// </summary>
public abstract class JitterShaker : Behaviour
{
    public enum Mode
    {
        None = 0,
        LookatTarget = 1,
        All = 2,
    }

    public Transform? camTransform;
    public float delay;
    public float shakeDelay;
    public float duration;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1;
    public Mode shakeMode = Mode.LookatTarget;
    public bool active;
    public Vector3 originalPos;
    public Quaternion originalRot = Quaternion.Identity;

    protected override void OnAwake() => camTransform ??= Transform;

    protected override void OnEnabled() => RecordRest();

    private void RecordRest()
    {
        if (camTransform == null) return;
        originalPos = camTransform.LocalPosition;
        originalRot = camTransform.LocalRotation;
    }

    public void ShakeScreen(float delay, float duration, float shakeForce, float decreaseFactor, int mode)
    {
        // A shake over a running one keeps the first rest pose.
        if (!active) RecordRest();
        FindLookTarget();
        shakeDelay = delay;
        shakeDuration = duration;
        shakeAmount = shakeForce;
        this.decreaseFactor = decreaseFactor;
        shakeMode = (Mode)mode;
        active = true;
    }

    protected virtual void FindLookTarget() { }

    /// <summary>Where a <see cref="Mode.LookatTarget"/> shake keeps the node looking; null for nowhere.</summary>
    protected abstract Vector3? LookPoint();

    protected override void OnUpdate()
    {
        if (!active || camTransform == null) return;
        float dt = GameTime.Delta;
        if (shakeDelay > 0)
        {
            shakeDelay -= dt;
            return;
        }
        if (shakeDuration <= 0)
        {
            StopShake();
            return;
        }
        camTransform.LocalPosition = originalPos + EngineRandom.InsideUnitSphere * shakeAmount;
        if (shakeMode == Mode.LookatTarget && LookPoint() is { } p) camTransform.LookAt(p);
        shakeDuration -= dt * decreaseFactor;
    }

    public void StopShake()
    {
        shakeDelay = 0;
        shakeDuration = 0;
        if (camTransform != null)
        {
            camTransform.LocalPosition = originalPos;
            camTransform.LocalRotation = originalRot;
        }
        active = false;
    }
}

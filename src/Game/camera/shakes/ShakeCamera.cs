/*
 * Turns the mode form of event 257 into a random jitter of the node's local position. While
 * enabled it listens through OnShake, which passes the mode to StartShake; that stores the resting
 * position and limits. OnLateUpdate then writes a new offset each frame until the time is up and
 * StopShake puts the node back. m_shakeMode doubles as the running flag, so NoShaking makes the
 * frame update return at once.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>A simple shaker: 257 with a shake mode shakes its node for a second by up to 0.1 along the mode's axes.</summary>
public sealed class ShakeCamera : Behaviour
{
    public Transform? m_trans;
    public Vector3 m_positionBeforeShake;
    public ShakeMode m_shakeMode = ShakeMode.NoShaking;
    public float m_shakeTime;
    public float m_shakeFudu;
    public float m_currentShakeTime;
    public bool m_shakeIgnoreTimeScale;
    public float m_realDeltaTime;
    private EventDelegate? m_onShake;

    protected override void OnStart() => m_trans = Transform;

    /// <summary>
    /// The delegate is kept in m_onShake so that OnDisabled unregisters the very instance
    /// registered here.
    /// </summary>
    protected override void OnEnabled() => EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_CAMERA_SHAKE, m_onShake ??= OnShake);

    protected override void OnDisabled()
    {
        if (m_onShake != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_CAMERA_SHAKE, m_onShake);
    }

    private void OnShake(object[] args)
    {
        // The jitter shaker's form of 257 (delay, duration, … as floats) is not ours and passes.
        if (args.Length == 0 || args[0] is not int mode)
        {
            Log.Warning($"camera shake: a mode request of another form ({CameraShakeOfAnimater.Describe(args)}) is ignored");
            return;
        }
        StartShake((ShakeMode)mode, 1, 0.1f);
    }

    public void StartShake(ShakeMode mode, float time, float zhenfu)
    {
        m_trans ??= Transform;
        m_positionBeforeShake = m_trans.LocalPosition;
        m_currentShakeTime = 0;
        m_shakeMode = mode;
        m_shakeTime = time;
        m_shakeFudu = zhenfu;
    }

    protected override void OnLateUpdate()
    {
        if (m_shakeMode == ShakeMode.NoShaking || m_trans == null) return;
        // Scaled time counts by default. With m_shakeIgnoreTimeScale set, a positive
        // m_realDeltaTime is used before the engine's unscaled delta.
        m_currentShakeTime += m_shakeIgnoreTimeScale ? (m_realDeltaTime > 0 ? m_realDeltaTime : GameTime.UnscaledDelta) : GameTime.Delta;
        if (m_currentShakeTime > m_shakeTime)
        {
            StopShake();
            return;
        }
        // Each call draws anew, so the axes differ; a strength of 0.1 gives values between -0.1
        // and 0.1.
        float R() => EngineRandom.Range(-m_shakeFudu, m_shakeFudu);
        var offset = m_shakeMode switch
        {
            ShakeMode.UpDown => new Vector3(0, R(), R()),
            ShakeMode.LeftRight => new Vector3(R(), 0, R()),
            ShakeMode.AllDirection => new Vector3(R(), R(), R()),
            _ => Vector3.Zero,
        };
        // Offsets build on the stored position, not the current one, so they do not add up over
        // the frames.
        m_trans.LocalPosition = m_positionBeforeShake + offset;
    }

    public void StopShake()
    {
        m_shakeMode = ShakeMode.NoShaking;
        if (m_trans != null) m_trans.LocalPosition = m_positionBeforeShake;
    }
}

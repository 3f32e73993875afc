/*
 * Turns the fight shake events into calls on JitterShaker, which does the delay, the jitter and
 * the return to rest. Enabling registers the two listeners and disabling removes them. While a
 * look-at shake runs, the base asks LookPoint each frame for the orbit camera's pivot.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Cameras;

/// <summary>The jitter shaker the scripts drive with 257 and 258, keeping the node looking at the orbit camera's pivot.</summary>
public sealed class CameraShake : JitterShaker
{
    public RPGCamera? lookatTarget;
    private EventDelegate? m_onShake, m_onStop;

    public CameraShake()
    {
        shakeAmount = 0.7f;
        decreaseFactor = 1;
        shakeMode = Mode.LookatTarget;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // The delegates are kept in fields because unregistering has to pass the same instance
        // that was registered.
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_CAMERA_SHAKE, m_onShake ??= OnShake);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_CAMERA_SHAKE_STOP, m_onStop ??= _ => StopShake());
    }

    protected override void OnDisabled()
    {
        if (m_onShake != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_CAMERA_SHAKE, m_onShake);
        if (m_onStop != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_CAMERA_SHAKE_STOP, m_onStop);
    }

    private void OnShake(object[] args)
    {
        // 257 has a second form, a shake mode alone for the simple shaker: that one is not ours and passes.
        for (int i = 0; i < Math.Min(args.Length, 4); i++)
            if (args[i] is not float)
            {
                Log.Warning($"camera shake: a jitter request of another form ({CameraShakeOfAnimater.Describe(args)}) is ignored");
                return;
            }
        if (args.Length > 4 && args[4] is not int)
        {
            Log.Warning($"camera shake: a jitter request of another form ({CameraShakeOfAnimater.Describe(args)}) is ignored");
            return;
        }
        // Four floats alone pass the type checks but start nothing: a fifth argument, the mode,
        // must be there and above 0.
        if (args.Length < 5 || (int)args[4] <= 0) return;
        ShakeScreen((float)args[0], (float)args[1], (float)args[2], (float)args[3], (int)args[4]);
    }

    protected override void FindLookTarget()
    {
        // Looked up when a shake starts and then kept, so the component search is not repeated for
        // each shake.
        if (lookatTarget == null && ViewEntityManager.Instance?.Player is { } player) lookatTarget = player.Object.Get<RPGCamera>();
    }

    /// <summary>
    /// Without a target the result is null, and the node jitters without being turned.
    /// </summary>
    protected override Vector3? LookPoint() =>
        lookatTarget != null ? lookatTarget.Transform.Position + lookatTarget.CameraPivotLocalPosition : null;
}

/*
 * Checks three shakers that displace an object and put it back. CameraShake and ShakeCamera listen
 * to the same fight event and tell their calls apart by the arguments, while CameraShakeScript is
 * started by a direct call. Make builds each one at a given rest position and remembers it, so
 * that Dispose can switch it off before the host goes, and the stepped host supplies the time.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class JitterShakeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<Behaviour> m_made = new();

    public void Dispose()
    {
        foreach (var b in m_made) b.Enabled = false; // off the process-wide bus
        m_host.Dispose();
    }

    private T Make<T>(Vector3 rest) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // The rest position is set before the component is added, so the shaker finds the object
        // already in place.
        o.Transform.LocalPosition = rest;
        var b = o.Add<T>();
        m_made.Add(b);
        return b;
    }

    private static void Send(params object[] args) => EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_CAMERA_SHAKE, args);

    [Fact]
    public void FiveArgumentsWithAModeShakeForDurationOverFactorAfterTheDelay()
    {
        var rest = new Vector3(1, 2, 3);
        var shake = Make<CameraShake>(rest);
        shake.shakeMode = JitterShaker.Mode.All;
        // Neither of these two sends may start the shaker: it wants five arguments and a mode
        // other than 0.
        Send(0f, 1f, 0.5f, 2f); // four arguments
        Send(0f, 1f, 0.5f, 2f, 0); // mode 0
        Assert.False(shake.active);
        // Delay 0.2, duration 1, reach 0.5, factor 2, mode 2. The factor makes the shake last 1 /
        // 2 = 0.5 s after the delay.
        Send(0.2f, 1f, 0.5f, 2f, 2);
        Assert.True(shake.active);
        m_host.Step(6, 1 / 30f); // 0.2 s of delay: still at rest
        Assert.Equal(rest, shake.Transform.LocalPosition);
        int moved = 0;
        for (int i = 0; i < 14; i++) // 0.47 s of shaking at a factor of 2 uses up 0.93 of its 1 s
        {
            m_host.Step(1, 1 / 30f);
            float d = Vector3.Distance(rest, shake.Transform.LocalPosition);
            Assert.True(d <= 0.5f + 1e-4f);
            if (d > 0) moved++;
        }
        Assert.True(moved > 10);
        Assert.True(shake.active);
        // 14 + 5 = 19 frames are 0.63 s, past the 0.5 s the shake lasts.
        m_host.Step(5, 1 / 30f); // a frame or two of rounding either way, then at rest
        Assert.False(shake.active);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void TheTwoFormsOfTheEventEachReachTheirOwnShaker()
    {
        var jitter = Make<CameraShake>(Vector3.Zero);
        var simple = Make<ShakeCamera>(Vector3.One);
        m_host.Step();
        Send(1); // the simple shaker's form: a mode alone
        Assert.False(jitter.active);
        Assert.Equal(ShakeMode.UpDown, simple.m_shakeMode);
        Send(0f, 1f, 0.5f, 2f, 1); // the jitter shaker's form
        Assert.True(jitter.active);
        // The first argument of the long form is 0, which read as a mode would have changed the
        // UpDown set above.
        Assert.Equal(ShakeMode.UpDown, simple.m_shakeMode); // not restarted as mode 0
    }

    [Fact]
    public void ASimpleShakeStartedDuringAnotherRestsAtTheDisplacedPosition()
    {
        var simple = Make<ShakeCamera>(Vector3.One);
        m_host.Step();
        simple.StartShake(ShakeMode.LeftRight, 1, 0.1f);
        m_host.Step();
        var displaced = simple.Transform.LocalPosition;
        // A left-right shake leaves the height at its rest value of 1.
        Assert.Equal(1, displaced.Y);
        simple.StartShake(ShakeMode.AllDirection, 0.1f, 0.1f);
        // The second start takes the current, displaced position as its rest, so the object does
        // not return to where the first shake began.
        Assert.Equal(displaced, simple.m_positionBeforeShake);
        m_host.Step(5);
        Assert.Equal(ShakeMode.NoShaking, simple.m_shakeMode);
        Assert.Equal(displaced, simple.Transform.LocalPosition);
    }

    [Fact]
    public void AScriptShakeRunsItsOwnDelayAndDuration()
    {
        var script = Make<CameraShakeScript>(Vector3.Zero);
        // Mode None does not stop a shake that is called directly.
        script.shakeMode = JitterShaker.Mode.None;
        script.delay = 0.1f;
        script.duration = 0.2f;
        script.Shake();
        // Two frames of 0.05 s use up the delay of 0.1, the third is displaced, and six more cover
        // 0.3 s, longer than the duration of 0.2.
        m_host.Step(2, 0.05f);
        Assert.Equal(Vector3.Zero, script.Transform.LocalPosition);
        m_host.Step(1, 0.05f);
        Assert.NotEqual(Vector3.Zero, script.Transform.LocalPosition);
        m_host.Step(6, 0.05f);
        Assert.False(script.active);
        Assert.Equal(Vector3.Zero, script.Transform.LocalPosition);
    }
}

/*
 * Checks the order and the frame in which behaviours receive their hooks as objects are built,
 * switched, copied and destroyed. Each test builds a small tree on a headless host, steps whole
 * frames and compares the journal that the probes wrote with an exact list. Entries read
 * "name.Hook@frame", with frame 0 before the first step, so a hook that runs at once can be told
 * from one that waits for the next step. The journal belongs to the host's context and is shared
 * by its probes.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_journal;

    /// <summary>
    /// Asking for the journal creates it, and a probe whose context has no journal drops its notes.
    /// This must therefore run before a test adds its first probe.
    /// </summary>
    public LifecycleTests() => m_journal = Probe.JournalOf(m_host);

    public void Dispose() => m_host.Dispose();

    private static Probe AddProbe(SceneObject o) => o.Add<Probe>();

    /// <summary>The journal without fixed steps, only for objects whose name starts with one of the prefixes.</summary>
    private List<string> Hooks(params string[] prefixes) =>
        m_journal.Where(j => !j.Contains(".Fixed") && (prefixes.Length == 0 || prefixes.Any(p => j.StartsWith(p + ".")))).ToList();

    [Fact]
    public void InstantiatedRootWakesAloneStartsBeforeUpdateAndItsChildWakesWhenActivated()
    {
        var template = new SceneObject("R");
        AddProbe(template);
        var inactiveChild = new SceneObject("C", template.Transform);
        inactiveChild.Activate(false);
        AddProbe(inactiveChild);

        // The template is active, so its own probe has already noted "R.Awake@0"; the "R(Clone)"
        // prefix keeps that entry out. The "C" prefix matches the child of the template and that
        // of the copy, so the list also shows that neither has woken.
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(["R(Clone).Awake@0", "R(Clone).Enabled@0"], Hooks("R(Clone)", "C"));

        m_host.Step(2);
        Assert.Equal(["R(Clone).Awake@0", "R(Clone).Enabled@0", "R(Clone).Start@1", "R(Clone).Update@1", "R(Clone).Update@2"],
            Hooks("R(Clone)", "C"));

        m_journal.Clear();
        var child = copy.Transform.GetChild(0).Object;
        Assert.Equal("C", child.Name);
        // Activation wakes and enables at once, in frame 2, while Start waits for the next step.
        // There C.Start comes before R(Clone).Update, so pending starts run ahead of the frame's
        // updates.
        child.Activate(true);
        Assert.Equal(["C.Awake@2", "C.Enabled@2"], Hooks("R(Clone)", "C"));
        m_host.Step(1);
        Assert.Equal(["C.Awake@2", "C.Enabled@2", "C.Start@3", "R(Clone).Update@3", "C.Update@3"], Hooks("R(Clone)", "C"));
    }

    [Fact]
    public void DestroyWaitsForTheFlushThenRunsDisabledAndDestroyedChildrenFirst()
    {
        var root = new SceneObject("R");
        AddProbe(root);
        var child = new SceneObject("C", root.Transform);
        AddProbe(child);
        var grandchild = new SceneObject("G", child.Transform);
        AddProbe(grandchild);
        m_host.Step(1);
        m_journal.Clear();

        // Destroy is called in the middle of the update pass of frame 2. The child's update in
        // that same frame then records whether the root still counts as alive and active.
        root.Get<Probe>()!.OnUpdateAction = p => EngineObject.Destroy(p.Object);
        bool aliveAfterCall = false;
        child.Get<Probe>()!.OnUpdateAction = _ => aliveAfterCall = root != null && root.ActiveInTree;
        m_host.Step(1);

        Assert.True(aliveAfterCall);
        var tail = Hooks().Where(j => !j.Contains(".Update")).ToList();
        Assert.Equal(["G.Disabled@2", "C.Disabled@2", "R.Disabled@2", "G.Destroyed@2", "C.Destroyed@2", "R.Destroyed@2"], tail);
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null. That is why the member access below throws ObjectDestroyedException and
        // not a null reference error.
        Assert.True(root == null);
        Assert.False(EngineObject.IsAlive(child));
        Assert.Throws<ObjectDestroyedException>(() => root!.Transform);

        m_host.Step(1);
        // Only the updates of frame 2 are filtered out, so an "Update@3" from a destroyed probe
        // would make the lists differ.
        Assert.Equal(tail, Hooks().Where(j => !j.Contains(".Update@2")).ToList());
    }

    [Fact]
    public void AwakeRunsOnceEvenForADisabledBehaviourAcrossActivations()
    {
        var o = new SceneObject("O");
        // Switched off before the probe is added, so Awake waits for the first activation instead
        // of running inside Add.
        o.Activate(false);
        var p = AddProbe(o);
        p.Enabled = false;
        o.Activate(true);
        o.Activate(false);
        o.Activate(true);
        Assert.Equal(["O.Awake@0"], Hooks());
        p.Enabled = true;
        Assert.Equal(["O.Awake@0", "O.Enabled@0"], Hooks());
    }

    [Fact]
    public void DisabledBeforeTheStartPointStartsWhenEnabledAgain()
    {
        var o = new SceneObject("O");
        var p = AddProbe(o);
        // Disabled while its Start is still pending: step 1 brings neither Start nor Update, and
        // both come in frame 2 after the probe is enabled again.
        p.Enabled = false;
        m_host.Step(1);
        p.Enabled = true;
        m_host.Step(1);
        Assert.Equal(["O.Awake@0", "O.Enabled@0", "O.Disabled@0", "O.Enabled@1", "O.Start@2", "O.Update@2"], Hooks());
    }

    [Fact]
    public void AThrowingHookIsLoggedWithTheObjectPathAndTheFrameGoesOn()
    {
        using var log = new LogCapture();
        var bad = new SceneObject("Bad");
        AddProbe(bad).ThrowInUpdate = true;
        var good = new SceneObject("Good");
        AddProbe(good);
        m_host.Step(2);
        Assert.Contains("Good.Update@2", m_journal);
        Assert.Contains(log.Errors, e => e.Contains("Untitled:Bad (Probe): Update threw"));
    }

    [Fact]
    public void OnlyOverriddenHooksAreRegistered()
    {
        var o = new SceneObject("O");
        o.Add<Idle>();
        Assert.Equal(0, m_host.Context.Loop.UpdateCount);
        o.Add<Probe>();
        Assert.Equal(1, m_host.Context.Loop.UpdateCount);
    }

    [Fact]
    public void OffAndOnOfABuiltTreeKeepTheHookOrderWhenAHookSwitchesAnotherObject()
    {
        var other = new SceneObject("X");
        AddProbe(other);
        AddProbe(new SceneObject("Y", other.Transform));
        var root = new SceneObject("R");
        // The switcher is added before the root's probe, so its nested switch of X and Y completes
        // before R notes its own hook. Target is set only after Add has run OnEnabled, which
        // therefore finds null and does nothing.
        root.Add<Switcher>().Target = other;
        AddProbe(root);
        var child = new SceneObject("C", root.Transform);
        AddProbe(child);
        AddProbe(new SceneObject("G", child.Transform));
        m_host.Step(1);

        // Twice over, so the second round runs on the scratch lists the first one handed back.
        for (int round = 0; round < 2; round++)
        {
            m_journal.Clear();
            root.Activate(false);
            Assert.Equal(["X.Disabled@1", "Y.Disabled@1", "R.Disabled@1", "C.Disabled@1", "G.Disabled@1"], Hooks());
            m_journal.Clear();
            root.Activate(true);
            Assert.Equal(["X.Enabled@1", "Y.Enabled@1", "R.Enabled@1", "C.Enabled@1", "G.Enabled@1"], Hooks());
        }
        Assert.True(other.ActiveInTree);
    }

    /// <summary>Switches its target with itself, from inside the activation pass that enables or disables it.</summary>
    private sealed class Switcher : Behaviour
    {
        public SceneObject? Target;
        protected override void OnEnabled() => Target?.Activate(true);
        protected override void OnDisabled() => Target?.Activate(false);
    }

    private sealed class Idle : Behaviour { }
}

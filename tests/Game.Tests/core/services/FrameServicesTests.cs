/*
 * Drives three frame services, UpdateManager, GODestroyQueue and GlobalRoutineHost, by stepping a
 * HeadlessHost and checking what ran or was destroyed. Callbacks and routines append their names
 * to m_calls, and the tests compare the joined list, so both order and number of runs are checked.
 * The services are reached through statics, so global state is reset before the host is made and
 * again after it is disposed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they share static services.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FrameServicesTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly List<string> m_calls = new();

    public FrameServicesTests()
    {
        Reset();
        m_host = new HeadlessHost();
    }

    public void Dispose()
    {
        m_host.Dispose();
        Reset();
    }

    private static void Reset()
    {
        GlobalState.ResetAll();
    }

    private sealed class Probe(string name, List<string> calls)
    {
        /// <summary>
        /// A method group makes a new delegate at each use, but delegates are equal when target and
        /// method match. So a.Tick can be unregistered later, while Tick of another Probe with the
        /// same code does not match.
        /// </summary>
        public void Tick() => calls.Add(name);
    }

    /// <summary>
    /// Inactive objects are counted too, so 1 means a single service object exists and 0 that it is
    /// gone.
    /// </summary>
    private static int Hidden(string name) =>
        SceneObject.FindAllOfType<Transform>(includeInactive: true).Count(t => t.Object.Name == name);

    [Fact]
    public void CallbacksRunOncePerFrameInRegistrationOrder()
    {
        var a = new Probe("a", m_calls);
        var b = new Probe("b", m_calls);
        UpdateManager.RegisterUpdate(a.Tick);
        UpdateManager.RegisterUpdate(b.Tick);
        UpdateManager.RegisterUpdate(a.Tick);
        m_host.Step();
        Assert.Equal("a b a", string.Join(" ", m_calls));

        m_calls.Clear();
        // An unregistered target removes nothing, and a.Tick then removes only its first
        // registration: "a b a" becomes "b a".
        UpdateManager.UnregisterUpdate(new Probe("other", m_calls).Tick);
        UpdateManager.UnregisterUpdate(a.Tick);
        m_host.Step();
        Assert.Equal("b a", string.Join(" ", m_calls));
        Assert.Equal(1, Hidden(nameof(UpdateManager)));
    }

    [Fact]
    public void ACallbackRegisteredDuringTheWalkRunsInTheSameFrame()
    {
        var late = new Probe("late", m_calls);
        bool added = false;
        UpdateManager.RegisterUpdate(() =>
        {
            m_calls.Add("first");
            // The flag limits this to one registration; otherwise each run of the callback would
            // add another late.
            if (!added) { added = true; UpdateManager.RegisterUpdate(late.Tick); }
        });
        m_host.Step();
        Assert.Equal("first late", string.Join(" ", m_calls));
    }

    [Fact]
    public void AThrowingCallbackEndsTheFrameAndTheNextFrameStartsAgain()
    {
        using var log = new LogCapture();
        UpdateManager.RegisterUpdate(() => { m_calls.Add("bad"); throw new InvalidOperationException("bad"); });
        UpdateManager.RegisterUpdate(new Probe("after", m_calls).Tick);
        // Both frames reach "bad" and neither reaches "after": the throw ends the walk but leaves
        // the callback registered.
        m_host.Step(2);
        Assert.Equal("bad bad", string.Join(" ", m_calls));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void AfterTheComponentIsDestroyedNoNewOneIsMade()
    {
        UpdateManager.RegisterUpdate(new Probe("a", m_calls).Tick);
        // Single throws unless exactly one component exists, so this also proves that registering
        // made it.
        var obj = SceneObject.FindAllOfType<UpdateManager>(includeInactive: true).Single().Object;
        EngineObject.DestroyNow(obj);
        UpdateManager.RegisterUpdate(new Probe("b", m_calls).Tick);
        m_host.Step();
        Assert.Empty(m_calls);
        Assert.Equal(0, Hidden(nameof(UpdateManager)));
    }

    [Fact]
    public void HandedOverObjectsAreOffAtOnceAndDestroyedOnePerFrameOldestFirst()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var objs = Enumerable.Range(0, 5).Select(i => new SceneObject("o" + i, parent.Transform)).ToList();
        objs[0].Transform.LocalPosition = new Vector3(1, 2, 3);
        foreach (var o in objs) GODestroyQueue.Instance.HandleCmd(o);

        Assert.All(objs, o => Assert.False(o.ActiveInTree));
        // The parent at x = 10 plus the local (1, 2, 3) gives (11, 2, 3). The world position must
        // survive the move under the queue's object.
        Assert.Equal(new Vector3(11, 2, 3), objs[0].Transform.Position);
        Assert.Equal(nameof(GODestroyQueue), objs[0].Transform.Parent!.Object.Name);
        for (int frame = 1; frame <= 5; frame++)
        {
            m_host.Step();
            // The list still holds its references; comparing with null is true here because the
            // engine's equality treats a destroyed object as null.
            Assert.Equal(frame, objs.Count(o => o == null));
            Assert.True(objs[frame - 1] == null);
        }
    }

    [Fact]
    public void FlushDestroysEveryQueuedObjectBeyondTheInitialCapacity()
    {
        // Ten objects more than the initial capacity force the queue to hold more than it starts
        // with.
        var objs = Enumerable.Range(0, GODestroyQueue.InitialCapacity + 10).Select(i => new SceneObject("o" + i)).ToList();
        foreach (var o in objs) GODestroyQueue.Instance.HandleCmd(o);
        Assert.Equal(objs.Count, GODestroyQueue.Instance.Count);
        GODestroyQueue.Instance.Flush();
        Assert.Equal(0, GODestroyQueue.Instance.Count);
        // The count is zero straight after the flush, but the objects are only checked once a
        // frame has passed.
        m_host.Step();
        Assert.All(objs, o => Assert.True(o == null));
    }

    [Fact]
    public void AMissingObjectIsRefusedWithALogLine()
    {
        using var log = new LogCapture();
        GODestroyQueue.Instance.HandleCmd(null!);
        Assert.Equal(0, GODestroyQueue.Instance.Count);
        Assert.Contains(log.Errors, e => e.Contains("GODestroyQueue"));
        Assert.False(GODestroyQueue.Instance.CancelCmd(1));
    }

    private IEnumerator Ticker(string name)
    {
        // The loop has no end, so a routine stops only when it is stopped or its host goes. Each
        // resumption adds one name.
        while (true)
        {
            m_calls.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void RoutinesOnTheHostOutliveTheirStarterAndStopOneByOne()
    {
        var starter = new SceneObject("Starter");
        var a = GlobalRoutineHost.StartRoutine(Ticker("a"));
        var b = GlobalRoutineHost.NoGCRunRoutine(Ticker("b"));
        EngineObject.DestroyNow(starter);
        m_host.Step();
        Assert.Equal(1, Hidden(nameof(GlobalRoutineHost)));

        m_calls.Clear();
        GlobalRoutineHost.StopRoutine(a);
        m_host.Step(2);
        Assert.Equal("b b", string.Join(" ", m_calls));
        Assert.Equal(1, Hidden(nameof(GlobalRoutineHost)));
    }

    [Fact]
    public void ADestroyedHostIsMadeAgainOnNextUse()
    {
        GlobalRoutineHost.StartRoutine(Ticker("a"));
        EngineObject.DestroyNow(GlobalRoutineHost.HostObject);
        m_calls.Clear();
        GlobalRoutineHost.StartRoutine(Ticker("b"));
        m_host.Step();
        // One "b" comes from the start, which runs up to the first yield, and one from the frame.
        // No "a" appears because that routine went with the destroyed host.
        Assert.Equal("b b", string.Join(" ", m_calls));
        Assert.Equal(1, Hidden(nameof(GlobalRoutineHost)));
    }
}

/*
 * Tests ResLoadQueue, which keeps requests by priority and starts a limited number in each engine
 * step. Requests enter through HandleCmdWithPriority, Host.Step lets the queue work, and the
 * finish callbacks add to m_called, whose order and growth show what was started when. Every test
 * takes a queue from GetResLoadQueue and hands it back with ReleaseLoadQueue.
 */
using Engine;
using Game.Resources;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class ResLoadQueueTests : IDisposable
{
    private readonly BundleFixture m_f = new();
    private readonly List<string> m_called = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// The uid groups requests for CancelCmd; the default -1 marks a request that belongs to no
    /// group and cannot be cancelled that way.
    /// </summary>
    private AsyncLoadResult Request(string name, long uid = -1) => new()
    {
        m_strAssetName = name,
        m_uid = uid,
        fnCBFinish = (r, n) => m_called.Add(n + (r.m_cancelled ? "(cancelled)" : "")),
    };

    /// <summary>
    /// Priority 0 goes first and 2 last. Priority 3 is out of range, so that request is dropped
    /// without a callback and the fifth step adds nothing.
    /// </summary>
    [Fact]
    public void HigherPrioritiesGoFirstOnePerStepAndEqualOnesInArrivalOrder()
    {
        var q = ResLoadQueue.GetResLoadQueue();
        q.HandleCmdWithPriority(Request("low"), 2);
        q.HandleCmdWithPriority(Request("high"), 0);
        q.HandleCmdWithPriority(Request("mid"), 1);
        q.HandleCmdWithPriority(Request("high2"), 0);
        q.HandleCmdWithPriority(Request("dropped"), 3);
        var perStep = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int before = m_called.Count;
            m_f.Host.Step();
            perStep.Add(m_called.Count - before);
        }
        Assert.Equal(["high", "high2", "mid", "low"], m_called);
        Assert.Equal([1, 1, 1, 1, 0], perStep);
        ResLoadQueue.ReleaseLoadQueue(q);
    }

    /// <summary>
    /// One CancelCmd marks all three requests with uid 7, so the second finds none left. The limit
    /// is still one load per step, yet "live" finishes in the same step as the three cancelled
    /// ones.
    /// </summary>
    [Fact]
    public void CancelledRequestsAreCalledBackWithoutUsingTheBudget()
    {
        var q = ResLoadQueue.GetResLoadQueue();
        for (int i = 0; i < 3; i++) q.HandleCmdWithPriority(Request("c" + i, 7), 0);
        q.HandleCmdWithPriority(Request("live"), 0);
        Assert.True(q.CancelCmd(7));
        Assert.False(q.CancelCmd(7));
        m_f.Host.Step();
        Assert.Equal(["c0(cancelled)", "c1(cancelled)", "c2(cancelled)", "live"], m_called);
        Assert.False(q.CancelCmd(-1));
        ResLoadQueue.ReleaseLoadQueue(q);
    }

    [Fact]
    public void RaisingTheLimitStartsThatManyLoadsInTheNextStep()
    {
        var q = ResLoadQueue.GetResLoadQueue();
        for (int i = 0; i < 5; i++) q.HandleCmdWithPriority(Request("r" + i), 1);
        q.SetMaxSimutaneous(3);
        m_f.Host.Step();
        Assert.Equal(3, m_called.Count);
        ResLoadQueue.ReleaseLoadQueue(q);
        ResLoadQueue.ReleaseLoadQueue(null);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheQueueGoesOn()
    {
        var q = ResLoadQueue.GetResLoadQueue();
        // Two loads per step put the throwing callback and its successor into the same step.
        q.SetMaxSimutaneous(2);
        var bad = Request("bad");
        bad.fnCBFinish = (_, _) => throw new InvalidOperationException("queued fault");
        q.HandleCmdWithPriority(bad, 0);
        q.HandleCmdWithPriority(Request("next"), 0);
        m_f.Host.Step();
        Assert.Equal(["next"], m_called);
        Assert.Contains(m_f.Log.Errors, e => e.Contains("bad", StringComparison.Ordinal));
        ResLoadQueue.ReleaseLoadQueue(q);
    }
}

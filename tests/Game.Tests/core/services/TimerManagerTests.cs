/*
 * Plays timers on a headless host whose frames last as long as each test says, and compares what
 * their callbacks reported with an expected string. The constructor clears the static timer state
 * and puts a new TimerManager on a scene object; Dispose clears it again, so timers and IDs do not
 * pass from one test to the next. Callbacks append short tokens to m_events in the order they run.
 * The theory also checks where the timer record ends up: in the running list or in the cache of
 * spare records.
 */
using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Tests.Core.Services;

[Collection(GlobalStateCollection.Name)]
public sealed class TimerManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();
    private readonly TimerManager m_timers;
    private readonly List<string> m_events = new();

    public TimerManagerTests()
    {
        TimerManager.ResetForTests();
        m_timers = new SceneObject("Timers").Add<TimerManager>();
    }

    public void Dispose()
    {
        m_host.Dispose();
        m_log.Dispose();
        TimerManager.ResetForTests();
    }

    /// <summary>
    /// Three decimals hide the rounding left by adding float frame lengths, and the invariant
    /// culture keeps the decimal point the expected strings use.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    /// <summary>
    /// Read inside the callback, so a loop token carries the sum of the frames so far: frames "0.5
    /// 2" put the second run at 2.5, not at its due time of 1.
    /// </summary>
    private string T => F((float)GameTime.RealSinceStartup);

    // Timer form: "down TOTAL" | "up TOTAL" | "loop FIRST PERIOD COUNT"; options: "noowner", "throw1" (the finish
    // or loop callback throws the first time), "lose@N" (the owner is destroyed after frame N).
    // Per-frame calls log "pVALUE", count finishes "fVALUE:Type", loop runs "rRUN@TIME", a throw adds "!".
    [Theory]
    [InlineData("down 1", "0.5 0.5 0.5", "p0.5 p0 f0:Int32")]
    [InlineData("down 0", "0.5", "p-0.5 f0:Int32")]
    [InlineData("up 1", "0.75 0.5 0.5", "p0.75 p1.25 f1:Single")]
    [InlineData("loop 0.5 0.5 3", "0.25 0.25 0.25 0.25 0.25 0.25 0.25 0.25 0.25", "r1@0.5 r2@1 r3@1.5")]
    [InlineData("loop 0.5 0 1", "0.25 0.25 0.25 0.25", "r1@0.5")]
    [InlineData("loop 0 0 3", "0.25 0.25 0.25 0.25 0.25", "r1@0.25 r2@0.5 r3@0.75")]
    [InlineData("loop 0.5 0.5 -1", "0.5 2 0.1 0.1 0.1 0.1", "r1@0.5 r2@2.5 r3@2.6 r4@2.7 r5@2.8")]
    [InlineData("loop 0.5 0.5 0 lose@1", "0.5 0.5 0.5", "r1@0.5")]
    [InlineData("loop 0.5 0.5 0 noowner", "0.5 0.5", "")]
    [InlineData("down 1 noowner", "0.5 0.5 0.5", "")]
    [InlineData("down 1 lose@1", "0.5 0.5 0.5", "p0.5")]
    [InlineData("down 0.5 throw1", "0.5 0.5 0.5", "p0 f0:Int32! p-0.5 f0:Int32")]
    [InlineData("loop 0.5 0.5 2 throw1", "0.5 0.5 0.5 0.5", "r1@0.5! r1@1 r2@1.5")]
    public void TimersRunOnRealTime(string timer, string frames, string expected)
    {
        var parts = timer.Split(' ');
        var owner = parts.Contains("noowner") ? null : new SceneObject("Owner");
        // "lose@1" gives 1 from the text after its fifth character. Without the option the value
        // is -1, which no frame number equals, so the owner stays alive.
        var loseAfter = parts.FirstOrDefault(p => p.StartsWith("lose@")) is { } l ? int.Parse(l[5..], CultureInfo.InvariantCulture) : -1;
        bool throwOnce = parts.Contains("throw1");
        float Num(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);

        TimerItem item;
        if (parts[0] == "loop")
        {
            item = m_timers.RegistLoopTimer(owner, Num(1), Num(2), (int)Num(3), o =>
            {
                var it = (TimerItem)o;
                var line = $"r{it.m_RunCount + 1}@{T}";
                if (throwOnce) { throwOnce = false; m_events.Add(line + "!"); throw new InvalidOperationException("once"); }
                m_events.Add(line);
            }, null);
        }
        else
        {
            item = m_timers.RegistNewTimer(owner, Num(1), parts[0] == "down", (cur, total) => m_events.Add("p" + F(cur)), o =>
            {
                // The type name is logged because the boxed value differs by direction: a
                // countdown finishes with the int 0, a count up with its float total, so 1.25
                // seconds of a 1 second timer still reports "f1:Single".
                var line = $"f{Convert.ToString(o, CultureInfo.InvariantCulture)}:{o.GetType().Name}";
                // The flag is cleared before the throw, so the retry on the next frame succeeds.
                // "down 0.5 throw1" therefore logs p0 and a failed finish, then p-0.5 and a good
                // one.
                if (throwOnce) { throwOnce = false; m_events.Add(line + "!"); throw new InvalidOperationException("once"); }
                m_events.Add(line);
            }, null);
        }

        var steps = frames.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < steps.Length; i++)
        {
            m_host.Step(1, steps[i]);
            // The owner goes after the frame has run, so frame N still logs its calls and frame
            // N+1 is the first without them.
            if (i + 1 == loseAfter) EngineObject.DestroyNow(owner);
        }

        Assert.Equal(expected, string.Join(" ", m_events));
        // A loop with a count of zero or less goes on while its owner lives. In the other cases, a
        // missing owner included, the record must have moved to the cache.
        bool endless = parts[0] == "loop" && Num(3) <= 0 && EngineObject.IsAlive(owner);
        Assert.Equal(endless, m_timers.m_TimersList.Contains(item));
        Assert.Equal(!endless, m_timers.m_CacheTimersList.Contains(item));
    }

    [Fact]
    public void ACallbackThatKeepsThrowingIsLoggedOnce()
    {
        var owner = new SceneObject("Owner");
        // A duration of 0 is due on the first frame, so the callback throws on each of the five.
        // The timer stays registered, yet only one log entry is made.
        m_timers.RegistNewTimer(owner, 0, true, null, _ => throw new InvalidOperationException("broken"), null);
        m_host.Step(5, 0.1f);
        Assert.Single(m_timers.m_TimersList);
        Assert.Single(m_log.Entries, e => e.Message.Contains("retried every frame"));
    }

    [Fact]
    public void SpareRecordsAreReusedAndAtMost64Kept()
    {
        var owner = new SceneObject("Owner");
        var items = Enumerable.Range(0, 65).Select(_ => m_timers.RegistLoopTimer(owner, 1, 0, 1, null, null)).ToList();
        Assert.Equal(65u, items[^1].m_ID);
        // The first 64 releases fill the cache, so the 65th record finds no room and is dropped.
        foreach (var it in items) m_timers.UnRegistTimer(it);
        Assert.Equal(TimerManager.MaxCachedTimers, m_timers.m_CacheTimersList.Count);
        Assert.DoesNotContain(items[^1], m_timers.m_CacheTimersList);

        m_timers.UnRegistTimer(items[0]);
        Assert.Equal(TimerManager.MaxCachedTimers, m_timers.m_CacheTimersList.Count);

        var reused = m_timers.RegistNewTimer(owner, 1, true, null, null, "param");
        // The cache hands back the record put in last, items[63], and gives it the next ID, 66, in
        // place of its old 64.
        Assert.Same(items[63], reused);
        Assert.Equal(66u, reused.m_ID);
        Assert.Equal("param", reused.m_Param);
    }

    [Fact]
    public void QueriesReadTheLastPass()
    {
        var owner = new SceneObject("Owner");
        var down = m_timers.RegistNewTimer(owner, 2, true, null, null, null);
        var loop = m_timers.RegistLoopTimer(owner, 1, 1, -1, null, null);
        m_host.Step(1, 0.5f);
        // 2 seconds less one frame of 0.5 leaves 1.5. Loop timers do not count as being in count,
        // and an unknown ID answers -1.
        Assert.Equal(1.5f, m_timers.GetTimerCurNum(down.m_ID));
        Assert.True(m_timers.IsTimerInCount(down.m_ID));
        Assert.False(m_timers.IsTimerInCount(loop.m_ID));
        Assert.Equal(-1f, m_timers.GetTimerCurNum(999));
        // The two timers took IDs 1 and 2, so the next one is 3.
        Assert.Equal(3u, m_timers.GetGUID());
        Assert.Same(m_timers, TimerManager.Singleton());
    }
}

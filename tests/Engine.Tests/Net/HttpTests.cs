/*
 * Tests HTTP requests against a loopback server, and the network policy that decides which names
 * and addresses may be reached. A request returns an operation at once, and its result is seen by
 * stepping the host until IsDone. Tests that expect an answer step with a zero time step, while
 * the time-out tests advance the clock on purpose. The policy tests replace the resolver or call
 * the policy directly, so they need no real name lookup.
 */
using System.Net;
using Engine;

namespace Engine.Tests.Net;

public sealed class HttpTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Null leaves the request unanswered, and a negative status sends its absolute value but
    /// announces 100 bytes more than it delivers. Unlisted paths get a 500.
    /// </summary>
    private readonly LoopbackHttpServer m_server = new(path => path switch
    {
        "/headcode.json" => (200, "{\"patchVer\":\"1.0.3\"}"),
        "/missing" => (404, "nope"),
        "/silent" => null,
        "/truncated" => (-200, "{\"patchVer\":"),
        _ => (500, ""),
    });

    public void Dispose()
    {
        m_server.Dispose();
        m_host.Dispose();
    }

    [Fact]
    public void ALoopbackGetCompletesAtTheDrain()
    {
        var op = Http.Get(m_server.Url("/headcode.json"), 5);
        // Frames that stand still on the clock: a busy machine's slow answer must not meet the time-out.
        Assert.True(m_host.StepUntil(() => op.IsDone, 600, 0f));
        Assert.Null(op.Error);
        Assert.Equal(200, op.Status);
        Assert.Equal("{\"patchVer\":\"1.0.3\"}", op.Text);
    }

    [Fact]
    public void AnErrorStatusKeepsTheBodyAndReportsAnError()
    {
        var op = Http.Get(m_server.Url("/missing"), 5);
        // Frames that stand still on the clock: a busy machine's slow answer must not meet the time-out.
        Assert.True(m_host.StepUntil(() => op.IsDone, 600, 0f));
        Assert.Equal(404, op.Status);
        // An error status counts as an error even though the transfer itself was complete, so
        // Error, Status and Text are all filled.
        Assert.Equal("HTTP 404", op.Error);
        Assert.Equal("nope", op.Text);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        var op = Http.Get(m_server.Url("/silent"), 0.2f);
        // No zero step here: the clock has to move, or the 0.2 second limit would never be
        // reached.
        Assert.True(m_host.StepUntil(() => op.IsDone, 200));
        Assert.True(op.IsTimeout);
        Assert.NotNull(op.Error);
    }

    [Fact]
    public void ATruncatedResponseIsAFailure()
    {
        var op = Http.Get(m_server.Url("/truncated"), 5);
        // Frames that stand still on the clock: a busy machine's slow answer must not meet the time-out.
        Assert.True(m_host.StepUntil(() => op.IsDone, 600, 0f));
        Assert.NotNull(op.Error);
        Assert.False(op.Succeeded);
        // A cut body is neither a time-out nor an error status.
        Assert.True(op.IsCut);
        Assert.False(op.IsTimeout);
        // The status arrives with the headers, before the body is cut, so 200 is kept even though
        // the request failed.
        Assert.Equal(200, op.Status);
    }

    [Fact]
    public void TheTimeOutCountsOnTheContextsClockNotOnTheWall()
    {
        var op = Http.Get(m_server.Url("/silent"), 900);
        m_host.Step(89, 10f); // 890 simulated seconds, a few real milliseconds
        // Real time passes here while the simulated clock stands near 890, so the request must
        // still be pending.
        Thread.Sleep(50);
        m_host.Step();
        Assert.False(op.IsDone);
        m_host.Step(11, 1f); // 901 s: the clock then stands while the cancelled transfer comes back
        // Cancelling finishes on another thread, so each frame sleeps a millisecond to give it
        // real time, while the zero step keeps the clock within the range checked below.
        Assert.True(m_host.StepUntil(() => { Thread.Sleep(1); return op.IsDone; }, 5000, 0f));
        Assert.True(op.IsTimeout);
        Assert.False(op.IsCut);
        Assert.InRange(GameTime.RealSinceStartup, 900, 902);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void OnlyHttpAddressesAreFetched(string url)
    {
        var op = Http.Get(url, 1);
        // One frame is enough, as these addresses are turned down before any transfer starts.
        m_host.Step(1);
        Assert.True(op.IsDone);
        Assert.Contains("not an http(s) address", op.Error);
    }
}

public sealed class NetPolicyTests
{
    [Fact]
    public void LoopbackOnlyRefusesAPrivateAddressAndANameThatResolvesToItWithoutASocket()
    {
        int lookups = 0;
        // A loopback policy given its own resolver does look names up and then judges the answer,
        // whereas the plain one in the tests below refuses a foreign name with no lookup.
        var policy = NetPolicy.LoopbackOnly.WithResolver((host, _) =>
        {
            // Counted atomically because the resolver may be called off the test's thread.
            Interlocked.Increment(ref lookups);
            return Task.FromResult(host == "evil.test" ? new[] { IPAddress.Parse("10.0.0.1") } : Array.Empty<IPAddress>());
        });
        using var host = new HeadlessHost(new HostConfig { InlineWorkers = true, NetPolicy = policy });
        var literal = Http.Get("http://10.0.0.1/headcode.json", 5);
        var named = Http.Get("http://evil.test:8080/headcode.json", 5);
        Assert.True(host.StepUntil(() => literal.IsDone && named.IsDone, 200));
        Assert.StartsWith("refused:", literal.Error);
        Assert.StartsWith("refused:", named.Error);
        Assert.Contains("10.0.0.1", named.Error);
        // The literal address needs no lookup, so the single one belongs to the name.
        Assert.Equal(1, lookups);
    }

    /// <summary>
    /// Calls the policy without Http in front, so the connect step has to refuse by itself, both
    /// for a literal address and for a name that resolves to one.
    /// </summary>
    [Fact]
    public async Task TheSocketEntryRefusesBeforeMakingASocket()
    {
        var policy = NetPolicy.LoopbackOnly.WithResolver((_, _) => Task.FromResult(new[] { IPAddress.Parse("10.0.0.1") }));
        await Assert.ThrowsAsync<NetPolicyException>(() => policy.ConnectAsync("10.0.0.1", 80, CancellationToken.None));
        await Assert.ThrowsAsync<NetPolicyException>(() => policy.ConnectAsync("evil.test", 80, CancellationToken.None));
    }

    /// <summary>
    /// Brackets, letter case and a trailing dot make no difference, but the whole name must match:
    /// localhost.example.com is refused under loopback only. The open policy accepts every row.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true, true)]
    [InlineData("[::1]", true, true)]
    [InlineData("localhost", true, true)]
    [InlineData("LocalHost.", true, true)]
    [InlineData("baseapp.example.com", false, true)]
    [InlineData("localhost.example.com", false, true)]
    [InlineData("10.0.0.1", false, true)]
    public void TheNameIsCheckedBeforeAnyLookup(string host, bool loopbackOnly, bool open)
    {
        Assert.Equal(loopbackOnly, NetPolicy.LoopbackOnly.AllowsName(host));
        Assert.Equal(open, NetPolicy.Open.AllowsName(host));
    }

    [Fact]
    public void AnHttpRequestToANameUnderLoopbackOnlyIsRefusedBeforeItsLookup()
    {
        // No policy is set here, so the refusal comes from the test configuration's own default.
        using var host = new HeadlessHost(HeadlessHost.ForTests());
        var op = Http.Get("http://headcode.example.com/headcode.json", 5);
        Assert.True(host.StepUntil(() => op.IsDone, 200));
        Assert.StartsWith("refused:", op.Error);
        Assert.Contains("not looked up", op.Error);
    }

    [Fact]
    public async Task ALoopbackOnlyPolicyRefusesANameWithoutAQuery()
    {
        // No lookup means no await: the refusal is already there when the call returns.
        var task = NetPolicy.LoopbackOnly.ResolveAllowedAsync("baseapp.example.com", CancellationToken.None);
        Assert.True(task.IsFaulted);
        Assert.IsType<NetPolicyException>(task.Exception!.InnerException);
        Assert.Contains("not looked up", task.Exception.InnerException!.Message);
        // The local name also completes without waiting, and whatever it yields must be loopback.
        var local = NetPolicy.LoopbackOnly.ResolveAllowedAsync("localhost", CancellationToken.None);
        Assert.True(local.IsCompletedSuccessfully);
        Assert.All(await local, a => Assert.True(IPAddress.IsLoopback(a)));
    }

    /// <summary>
    /// The whole 127 range counts as loopback, and an IPv4 address mapped into IPv6 is judged by
    /// the IPv4 address inside it.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("192.168.1.1", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    public void LoopbackOnlyAllowsLoopbackAddressesOnly(string address, bool allowed) =>
        Assert.Equal(allowed, NetPolicy.LoopbackOnly.Allows(IPAddress.Parse(address)));
}

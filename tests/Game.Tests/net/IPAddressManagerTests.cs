using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Net;

namespace Game.Tests.Net;

public class IPAddressManagerTests
{
    [Theory]
    [InlineData("http://localhost:8080/a/b", "127.0.0.1")]
    [InlineData("https://localhost/x", "127.0.0.1")]
    [InlineData("HTTP://localhost/", "0.0.0.9")]
    [InlineData("", "0.0.0.9")]
    public void TargetAddressesResolveToIpv4OrFallBack(string url, string expected) =>
        Assert.Equal(expected, new IPAddressManager().GetTargetIP("0.0.0.9", url));

    [Fact]
    public void TheInstanceIsShared() => Assert.Same(IPAddressManager.Instance, IPAddressManager.Instance);

    [Theory]
    [InlineData("your address: 203.0.113.7 (ok)", "203.0.113.7")]
    [InlineData("999.1.1.1 then 198.51.100.2", "198.51.100.2")]
    [InlineData("no address here", "0.0.0.0")]
    public async Task TheSourceAddressIsTheFirstValidDottedQuadOfTheEchoPage(string page, string expected)
    {
        // The lookup crosses a socket and the thread pool: on a busy machine its first run can take seconds, so the
        // waits here are bounded far above that and the lookup is given as long.
        var wait = TimeSpan.FromSeconds(60);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        string? request = null;
        var serve = Task.Run(async () =>
        {
            using var s = await listener.AcceptSocketAsync().WaitAsync(wait);
            var buf = new byte[4096];
            var n = await s.ReceiveAsync(buf).WaitAsync(wait);
            request = Encoding.ASCII.GetString(buf, 0, n);
            var body = Encoding.UTF8.GetBytes(page);
            await s.SendAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n").Concat(body).ToArray());
        });
        var manager = new IPAddressManager { FindIPUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/ip", SourceIpTimeout = wait };
        await manager.GetSourceIp().WaitAsync(wait);
        await serve;
        Assert.Equal(expected, manager.DeviceIP);
        Assert.DoesNotContain("Authorization", request);
    }

    [Fact]
    public async Task ASilentEchoPageGivesUpAfterTheTimeOut()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var manager = new IPAddressManager { FindIPUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/", SourceIpTimeoutMs = 200 };
        var lookup = manager.GetSourceIp();
        Assert.False(lookup.IsCompleted);
        await lookup.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal("0.0.0.0", manager.DeviceIP);
    }
}

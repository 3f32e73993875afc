/*
 * Drives the login panel against an address where nothing listens and checks that each click
 * raises one failure event with the same error code and leaves the message in the status label.
 */
using System.Net;
using Engine;
using Game.Core;
using Game.Login;

namespace Game.Tests;

// The login panel's failure reports when no centre server answers.
public sealed partial class SessionTests
{
    [Fact]
    public void EachLoginClickWithoutACentreServerReportsTheFailureOnce()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is up, and
        // stopping the listener leaves a number that refuses connections.
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        LoginPart("").Get<LoginClient>()!.centerServerList.Add($"127.0.0.1:{port}");
        var failures = new List<object[]>();
        EventDelegate onFailed = failures.Add;
        EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_ONLOGIN_FAILED, onFailed);
        try
        {
            Press("Account");
            Type("tester");
            for (int click = 1; click <= 2; click++)
            {
                Press("LoginButton");
                // Waiting for at least the click's number lets a doubled report end the wait too,
                // so that the exact count below catches it.
                Assert.True(Pump(() => failures.Count >= click), $"click {click}: no failure reached the panel");
                // Let any late or doubled report arrive before counting.
                m_run.Host.Step(30);
                Assert.Equal(click, failures.Count);
                Assert.All(failures, f => Assert.Equal(LoginClient.SERVER_ERR_USER1, f[0]));
                Assert.Equal("无法连接登录服务器", LoginPart("Status").Get<Engine.UiText>()!.Text);
            }
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_KBE_ONLOGIN_FAILED, onFailed);
        }
    }
}

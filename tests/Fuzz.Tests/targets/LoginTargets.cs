using Engine;
using Game.Core;
using Game.Login;
using Game.Tests.Login;
using Google.Protobuf;

namespace Fuzz.Tests.Targets;

/// <summary>The login-service stream: frames cut by the channel and the protobuf replies handled by the login client.</summary>
public sealed class LoginTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Replies()
    {
        static byte[] F(short index, IMessage m) => LoginTestPeer.EncodeFrame(index, m.ToByteArray());
        var characters = new CharacterInfo();
        characters.Info.Add(new CharacterInfo.Types.CharacterVal { HostId = 101, Name = "five", TLastLogin = 5, School = 1, Gens = 2, Sex = 1, Level = 30 });
        characters.Info.Add(new CharacterInfo.Types.CharacterVal { HostId = 102, Name = "nine", TLastLogin = 9, Level = 40 });
        var servers = new ServerInfo();
        servers.Servers.Add(new ServerInfoVal { HostId = 101, Status = ServerInfoVal.Types.ServerStatus.StBaoman });
        servers.Servers.Add(new ServerInfoVal { HostId = 102, Status = ServerInfoVal.Types.ServerStatus.StLiuchang });
        var friends = new KelqFriendReply();
        friends.Friends.Add(new KelqFriendInfoVal { OpenId = "o1", ServerId = 101, Level = 3, IsOnline = 1, UserName = "x", PictureUrl = "http://127.0.0.1/p.png" });
        byte[][] frames =
        [
            F(GameClientStub.OnGetLoginKey_INDEX, new LoginKeyResponse { RStr = "", SStr = "rand1x" }),
            F(GameClientStub.OnLoginReply_INDEX, new LoginReply { Result = LoginReply.Types.LoginResult.LoginSuccess, Token = "token-of-hero", CentralServerId = 7, AccountName = "hero" }),
            F(GameClientStub.OnLoginReply_INDEX, new LoginReply { Result = LoginReply.Types.LoginResult.LoginPasswdError }),
            F(GameClientStub.OnGetCharacterInfo_INDEX, characters),
            F(GameClientStub.OnListServers_INDEX, servers),
            F(GameClientStub.ActiveTickCallback_INDEX, new Game.Login.Void()),
            F(GameClientStub.OnGetServerListDir_INDEX, new ServerListReply { IsSorrel = true, ServerListInfo = "dir" }),
            F(GameClientStub.OnGetKelqFriendInfo_INDEX, friends),
            F(GameClientStub.OnScanReplyPC_INDEX, new QRScanInfo { QrCode = "qr", IsSuccess = true }),
            F(GameClientStub.OnScanReplyPhone_INDEX, new QRScanInfo { QrCode = "qr", IsSuccess = false }),
            F(GameClientStub.OnGetQRCodeInfo_INDEX, new QRCodeReply { QrCode = "qr", ExpiredTS = 600 }),
        ];
        foreach (var f in frames) yield return f;
        yield return frames.SelectMany(f => f).ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        // A client connected to a peer that reads and never answers: the input arrives as the peer's reply
        // stream, and what the handlers send in turn goes out over the live channel.
        yield return new FuzzTarget("login-frames", Replies, () =>
        {
            var host = new HeadlessHost();
            var log = new Engine.LogCapture();
            var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Stall };
            var client = new SceneObject("login").Add<LoginClient>();
            client.m_events = new EventMgr();
            return new FuzzSession(input =>
            {
                if (client.rpcChannel is not { connState: ConnState.CONN_CONNECTED })
                {
                    client.connect("127.0.0.1", peer.Port);
                    // Past the time limit (a slow input, checked again alone) but short of the hang bound.
                    var deadline = Environment.TickCount64 + (long)(FuzzLimits.Time.TotalMilliseconds * 1.5);
                    while (client.rpcChannel is not { connState: ConnState.CONN_CONNECTED } && Environment.TickCount64 < deadline)
                    {
                        host.Step();
                        Thread.Sleep(0);
                    }
                }
                log.Clear();
                // In runs of 1 to 64 bytes (by the first byte): the channel keeps its framing state between runs.
                var step = input.Length == 0 ? 1 : input[0] % 64 + 1;
                for (var at = 0; at < input.Length; at += step)
                    client.rpcChannel?.processData(input, at, Math.Min(step, input.Length - at));
                host.Step();
                // The channel drops a frame its handler throws on; only a reply that does not parse may be dropped.
                var dropped = log.Entries.FirstOrDefault(e => e.Message.StartsWith("login channel: frame with method index", StringComparison.Ordinal)
                    && !e.Message.Contains(nameof(InvalidProtocolBufferException), StringComparison.Ordinal));
                if (dropped.Message != null) throw new InvalidOperationException("a handler threw: " + dropped.Message);
            }, () =>
            {
                client.Reset();
                peer.Dispose();
                log.Dispose();
                host.Dispose();
            });
        })
        { TestInputs = 8000 };
    }
}

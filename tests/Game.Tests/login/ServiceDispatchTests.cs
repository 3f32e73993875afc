/*
 * Pins the method indices of the login protocol in both directions. For incoming calls, encoded
 * frames go through RpcChannel.processData into a RecordingClient, which notes the handler reached
 * and the decoded message. For outgoing calls, CentralServerStub sends over a connected channel
 * and a LoginTestPeer collects the index of each frame. Both ends of the connection must agree on
 * these numbers, so a failure here means that the wire contract has changed.
 */
using Google.Protobuf;
using Game.Login;
using static Game.Tests.Login.LoginTestSupport;

namespace Game.Tests.Login;

public sealed class ServiceDispatchTests : IDisposable
{
    private readonly LoginTestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Each override stores its own name with the message. Rows spells the same names as plain
    /// strings, so renaming a handler means changing both places.
    /// </summary>
    public sealed class RecordingClient : GameClientBase
    {
        public readonly List<(string Handler, IMessage Message)> Calls = new();

        public override void OnGetLoginKey(LoginKeyResponse arg) => Calls.Add((nameof(OnGetLoginKey), arg));
        public override void OnLoginReply(LoginReply arg) => Calls.Add((nameof(OnLoginReply), arg));
        public override void OnGetCharacterInfo(CharacterInfo arg) => Calls.Add((nameof(OnGetCharacterInfo), arg));
        public override void OnListServers(ServerInfo arg) => Calls.Add((nameof(OnListServers), arg));
        public override void ActiveTickCallback(Game.Login.Void arg) => Calls.Add((nameof(ActiveTickCallback), arg));
        public override void OnGetServerListDir(ServerListReply arg) => Calls.Add((nameof(OnGetServerListDir), arg));
        public override void OnGetKelqFriendInfo(KelqFriendReply arg) => Calls.Add((nameof(OnGetKelqFriendInfo), arg));
        public override void OnScanReplyPC(QRScanInfo arg) => Calls.Add((nameof(OnScanReplyPC), arg));
        public override void OnScanReplyPhone(QRScanInfo arg) => Calls.Add((nameof(OnScanReplyPhone), arg));
        public override void OnGetQRCodeInfo(QRCodeReply arg) => Calls.Add((nameof(OnGetQRCodeInfo), arg));
    }

    /// <summary>
    /// Pairs each index with its handler and a sample message. Index 5 is left out because it has
    /// no handler, and it is tested below as an unknown one. Field values such as SStr = "s"
    /// matter: a handler given an empty message would fail the comparison.
    /// </summary>
    public static TheoryData<int, string, IMessage> Rows() => new()
    {
        { 0, "OnGetLoginKey", new LoginKeyResponse { SStr = "s" } },
        { 1, "OnLoginReply", new LoginReply { Result = LoginReply.Types.LoginResult.LoginTokenError } },
        { 2, "OnGetCharacterInfo", new CharacterInfo { Info = { new CharacterInfo.Types.CharacterVal { HostId = 4 } } } },
        { 3, "OnListServers", new ServerInfo { Servers = { new ServerInfoVal { HostId = 1, Status = ServerInfoVal.Types.ServerStatus.StWeihu } } } },
        { 4, "ActiveTickCallback", new Game.Login.Void() },
        { 6, "OnGetServerListDir", new ServerListReply { IsSorrel = true, ServerListInfo = "d" } },
        { 7, "OnGetKelqFriendInfo", new KelqFriendReply { Friends = { new KelqFriendInfoVal { Level = 3 } } } },
        { 8, "OnScanReplyPC", new QRScanInfo { QrCode = "q", IsSuccess = true } },
        { 9, "OnScanReplyPhone", new QRScanInfo { QrCode = "p" } },
        { 10, "OnGetQRCodeInfo", new QRCodeReply { QrCode = "c", ExpiredTS = 5 } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachReceivedIndexReachesItsHandlerWithTheDecodedMessage(int index, string handler, IMessage message)
    {
        var client = m_host.Add<RecordingClient>();
        var channel = new RpcChannel(client);
        var frame = LoginTestPeer.EncodeFrame((short)index, message.ToByteArray());

        channel.processData(frame, 0, frame.Length);

        var call = Assert.Single(client.Calls);
        Assert.Equal(handler, call.Handler);
        // Protobuf messages compare by field values, so the decoded copy equals the sample
        // although it is another object.
        Assert.Equal(message, call.Message);
    }

    /// <summary>
    /// 5 is a gap inside the table, 11 comes just after its last entry, -1 lies below it and
    /// short.MaxValue far above.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(-1)]
    [InlineData(short.MaxValue)]
    public void AnIndexOutsideTheTableCallsNoHandlerAndTheNextFrameStillArrives(short index)
    {
        var client = m_host.Add<RecordingClient>();
        var channel = new RpcChannel(client);
        // The unknown frame carries two payload bytes that must be skipped by its length. If they
        // were left in the stream, the index 4 frame behind them would be misread and
        // ActiveTickCallback would not be called.
        var stream = LoginTestPeer.EncodeFrame(index, [0x08, 0x01]).Concat(LoginTestPeer.EncodeFrame(4, [])).ToArray();

        channel.processData(stream, 0, stream.Length);

        Assert.Equal(["ActiveTickCallback"], client.Calls.Select(c => c.Handler));
    }

    [Fact]
    public void ACutShortPayloadCallsNoHandlerAndTheNextFrameStillArrives()
    {
        var client = m_host.Add<RecordingClient>();
        var channel = new RpcChannel(client);
        var whole = new LoginReply { Token = "abcdef" }.ToByteArray();
        // The first frame is well formed, as its length matches the four bytes it carries; only
        // the message inside is cut. The token field announces six characters and at most two are
        // left, so decoding fails. The second frame holds the whole message and shows that the
        // channel goes on after the failure.
        var stream = LoginTestPeer.EncodeFrame(1, whole[..4]).Concat(LoginTestPeer.EncodeFrame(1, whole)).ToArray();

        channel.processData(stream, 0, stream.Length);

        var call = Assert.Single(client.Calls);
        Assert.Equal("abcdef", ((LoginReply)call.Message).Token);
    }

    /// <summary>
    /// Uses a live connection because a channel that is not connected sends nothing. The operations
    /// are called in ascending index order, so the received list can be compared as a whole. Index
    /// 6 does not occur, which is why 19 calls end at index 19. A new operation needs a call here,
    /// a higher loop count and an entry in the expected list.
    /// </summary>
    [Fact]
    public void EveryStubOperationSendsItsMethodIndex()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var service = m_host.Add<RecordingService>();
        var channel = new RpcChannel(service);
        channel.doConnect("127.0.0.1", peer.Port);
        Assert.True(Pump(channel.process, () => service.Connected == 1));
        var stub = new CentralServerStub(channel);

        stub.GetLoginKey(new LoginKeyRequest { RStr = "k" });
        stub.LoginByPassword(new PasswordLogin());
        stub.LoginByPinwickToken(new TokenLogin());
        stub.GetCharaterInfo(new Game.Login.Void());
        stub.ListServers(new Game.Login.Void());
        stub.ActiveTick(new Game.Login.Void());
        stub.LoginByPexaToken(new PexaTokenLogin());
        stub.GetServerListDir(new ServerListRequest());
        stub.GetKelqFriendInfo(new KelqFriendRequest());
        stub.LoginByDravonCHT(new DravonCHTLogin());
        stub.GetQRCode(new QRCodeRequest());
        stub.NotifyLoginByQRCode(new QRCodeLogin());
        stub.ConfirmQRLogin(new Game.Login.Void());
        stub.LoginByPobble(new PobbleToken());
        stub.LoginByDravonEN(new DravonENLogin());
        stub.LoginByWembril(new WembrilLogin());
        stub.LoginByFlitkit(new FlitkitLogin());
        stub.LoginByBrasselSDK(new BrasselSDKLogin());
        stub.LoginByAllchannelSDK(new AllchannelSDKLogin { Token = "t" });

        var indices = new List<short>();
        for (int i = 0; i < 19; i++)
        {
            // Frames reach the peer over the socket some time after the calls return, so each take
            // waits up to five seconds before the test fails.
            Assert.True(peer.Received.TryTake(out var frame, 5000));
            indices.Add(frame.Index);
        }
        Assert.Equal(new short[] { 0, 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 }, indices);
        channel.reset();
    }

    [Fact]
    public void AStubWithoutChannelOrMessageSendsNothingAndSaysWhy()
    {
        var stub = new CentralServerStub(null);
        Assert.Throws<InvalidOperationException>(() => stub.ActiveTick(new Game.Login.Void()));
        // With a channel in place the missing channel can no longer be the cause, so the second
        // exception must come from the null message. The channel was never connected, which shows
        // that the message is checked even when nothing could be sent.
        stub.rpcChannel = new RpcChannel(m_host.Add<RecordingService>());
        Assert.Throws<ArgumentNullException>(() => stub.ActiveTick(null!));
    }
}

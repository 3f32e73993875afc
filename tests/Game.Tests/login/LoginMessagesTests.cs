/*
 * Pins the login messages to exact bytes: what the generated types write, what the parsers in
 * LoginMessageParsers accept, and which method index the schema gives a service call. The expected
 * bytes are spelled out by hand, so a changed field number or type fails a test. A tag byte is the
 * field number shifted left by three plus the wire type, 0 for a varint and 2 for a
 * length-prefixed value. The index test takes its cases from ServiceRows and reads the schema's
 * descriptor, not a message.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Game.Login;

namespace Game.Tests.Login;

public class LoginMessagesTests
{
    [Fact]
    public void DefaultsAreNotWritten()
    {
        Assert.Empty(new Game.Login.Void().ToByteArray());
        // Assigning a default explicitly is the same on the wire as leaving the field unset.
        Assert.Empty(new ServerListRequest { ClientType = "", ClientVersion = "", IsSorrel = false }.ToByteArray());
        // LoginSuccess is the enum's zero value, so Result leaves no bytes and only the token in
        // field 2 remains: tag 0x12, length 1, 't'.
        var success = new LoginReply { Result = LoginReply.Types.LoginResult.LoginSuccess, Token = "t" }.ToByteArray();
        Assert.Equal(new byte[] { 0x12, 0x01, (byte)'t' }, success);
    }

    [Fact]
    public void LoginReplyWritesItsFieldsInNumberOrderWithTheirTags()
    {
        // The initializer runs from field 4 down to field 1, so the ascending output shows that
        // assignment order has no effect.
        var bytes = new LoginReply
        {
            AccountName = "a",
            CentralServerId = 3,
            Token = "t",
            Result = LoginReply.Types.LoginResult.LoginError,
        }.ToByteArray();
        // Tags 0x08 and 0x18 are varint fields 1 and 3; 0x12 and 0x22 are string fields 2 and 4,
        // each followed by a length of 1.
        Assert.Equal(new byte[] { 0x08, 0x05, 0x12, 0x01, (byte)'t', 0x18, 0x03, 0x22, 0x01, (byte)'a' }, bytes);
    }

    [Fact]
    public void RepeatedRecordsDecodeInTheirWireOrder()
    {
        var one = new CharacterInfo.Types.CharacterVal { HostId = 1, Name = "x" }.ToByteArray();
        var two = new CharacterInfo.Types.CharacterVal { HostId = 2, TLastLogin = 9 }.ToByteArray();
        // 0x0A is field 1, length-prefixed. One byte holds the length only because these records
        // are shorter than 128 bytes.
        var payload = new List<byte> { 0x0A, (byte)one.Length };
        payload.AddRange(one);
        payload.Add(0x0A);
        payload.Add((byte)two.Length);
        payload.AddRange(two);

        var info = LoginMessageParsers.CharacterInfo.ParseFrom(payload.ToArray());

        Assert.Equal([1u, 2u], info.Info.Select(c => c.HostId));
        Assert.Equal("x", info.Info[0].Name);
        Assert.Equal(9u, info.Info[1].TLastLogin);
    }

    [Fact]
    public void UnknownFieldsAreSkippedAndNotKept()
    {
        // Inside one ServerInfoVal: hostId 5, an unknown varint field 9 and an unknown text field 10, then status 3.
        byte[] val = [0x08, 0x05, 0x48, 0x96, 0x01, 0x52, 0x02, 0x68, 0x69, 0x10, 0x03];
        // Around it, an unknown field 2 of ServerInfo itself.
        byte[] payload = [0x0A, (byte)val.Length, .. val, 0x10, 0x01];

        // The inner record is 11 bytes long. The parser must use each unknown tag's wire type to
        // step over its value, otherwise it would not reach the status that follows.
        var info = LoginMessageParsers.ServerInfo.ParseFrom(payload);

        var server = Assert.Single(info.Servers);
        Assert.Equal(5u, server.HostId);
        Assert.Equal(ServerInfoVal.Types.ServerStatus.StLiuchang, server.Status);
        // Message equality also compares unknown fields, so this would fail if any had been kept.
        Assert.Equal(new ServerInfo { Servers = { new ServerInfoVal { HostId = 5, Status = ServerInfoVal.Types.ServerStatus.StLiuchang } } }, info);
        Assert.Equal(new byte[] { 0x0A, 0x04, 0x08, 0x05, 0x10, 0x03 }, info.ToByteArray());
        // Void declares no fields, so the whole payload is unknown to it and the result still
        // equals an empty Void.
        Assert.Equal(new Game.Login.Void(), LoginMessageParsers.Void.ParseFrom(payload));
    }

    [Fact]
    public void ATruncatedPayloadFailsToDecode()
    {
        // The token's length says 5, but only two bytes follow.
        byte[] cut = [0x12, 0x05, (byte)'a', (byte)'b'];
        Assert.Throws<InvalidProtocolBufferException>(() => LoginMessageParsers.LoginReply.ParseFrom(cut));
    }

    [Fact]
    public void AStringFieldRefusesNull()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new PasswordLogin { Password = null! });
        Assert.Equal("value", error.ParamName);
    }

    public static TheoryData<string, int, string, string> ServiceRows()
    {
        // Rows give service, method index, call name and argument type. CentralServer 6 and
        // GameClient 5 have no row, yet the schema must still hold a method there, or the later
        // calls would move down by one.
        var rows = new TheoryData<string, int, string, string>();
        (string, int, string, string)[] all =
        [
            ("CentralServer", 0, "getLoginKey", "LoginKeyRequest"), ("CentralServer", 1, "loginByPassword", "PasswordLogin"),
            ("CentralServer", 2, "loginByPinwickToken", "TokenLogin"), ("CentralServer", 3, "getCharaterInfo", "Void"),
            ("CentralServer", 4, "listServers", "Void"), ("CentralServer", 5, "activeTick", "Void"),
            ("CentralServer", 7, "loginByPexaToken", "PexaTokenLogin"), ("CentralServer", 8, "getServerListDir", "ServerListRequest"),
            ("CentralServer", 9, "getKelqFriendInfo", "KelqFriendRequest"), ("CentralServer", 10, "loginByDravonCHT", "DravonCHTLogin"),
            ("CentralServer", 11, "getQRCode", "QRCodeRequest"), ("CentralServer", 12, "notifyLoginByQRCode", "QRCodeLogin"),
            ("CentralServer", 13, "confirmQRLogin", "Void"), ("CentralServer", 14, "loginByPobble", "PobbleToken"),
            ("CentralServer", 15, "LoginByDravonEN", "DravonENLogin"), ("CentralServer", 16, "LoginByWembril", "WembrilLogin"),
            ("CentralServer", 17, "LoginByFlitkit", "FlitkitLogin"), ("CentralServer", 18, "LoginByBrasselSDK", "BrasselSDKLogin"),
            ("CentralServer", 19, "LoginByAllchannelSDK", "AllchannelSDKLogin"),
            ("GameClient", 0, "onGetLoginKey", "LoginKeyResponse"), ("GameClient", 1, "onLoginReply", "LoginReply"),
            ("GameClient", 2, "onGetCharacterInfo", "CharacterInfo"), ("GameClient", 3, "onListServers", "ServerInfo"),
            ("GameClient", 4, "activeTickCallback", "Void"), ("GameClient", 6, "onGetServerListDir", "ServerListReply"),
            ("GameClient", 7, "onGetKelqFriendInfo", "KelqFriendReply"), ("GameClient", 8, "onScanReplyPC", "QRScanInfo"),
            ("GameClient", 9, "onScanReplyPhone", "QRScanInfo"), ("GameClient", 10, "onGetQRCodeInfo", "QRCodeReply"),
        ];
        foreach (var (service, index, call, arg) in all) rows.Add(service, index, call, arg);
        return rows;
    }

    /// <summary>The schema's services keep each call at its method index, so the schema and the stubs agree.</summary>
    [Theory]
    [MemberData(nameof(ServiceRows))]
    public void TheSchemaKeepsEveryCallAtItsMethodIndex(string service, int index, string call, string argument)
    {
        // The lookup takes the name without its package; the FullName check below covers the
        // package.
        ServiceDescriptor descriptor = CentralLoginReflection.Descriptor.FindTypeByName<ServiceDescriptor>(service);
        var method = descriptor.Methods[index];
        Assert.Equal(call, method.Name);
        Assert.Equal(argument, method.InputType.Name);
        Assert.Equal("CentralLoginClient." + service, descriptor.FullName);
    }
}

using Google.Protobuf;

namespace Game.Login;

/// <summary>
/// Parsers of the login messages that drop unknown fields instead of keeping them, so that a newer server's
/// extra fields neither enter equality nor travel on when a message is re-encoded.
/// </summary>
internal static class LoginMessageParsers
{
    public static readonly MessageParser<AllchannelSDKLogin> AllchannelSDKLogin = global::Game.Login.AllchannelSDKLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<BrasselSDKLogin> BrasselSDKLogin = global::Game.Login.BrasselSDKLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<CharacterInfo> CharacterInfo = global::Game.Login.CharacterInfo.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<DravonCHTLogin> DravonCHTLogin = global::Game.Login.DravonCHTLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<DravonENLogin> DravonENLogin = global::Game.Login.DravonENLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<FlitkitLogin> FlitkitLogin = global::Game.Login.FlitkitLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<KelqFriendReply> KelqFriendReply = global::Game.Login.KelqFriendReply.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<KelqFriendRequest> KelqFriendRequest = global::Game.Login.KelqFriendRequest.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<LoginKeyRequest> LoginKeyRequest = global::Game.Login.LoginKeyRequest.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<LoginKeyResponse> LoginKeyResponse = global::Game.Login.LoginKeyResponse.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<LoginReply> LoginReply = global::Game.Login.LoginReply.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<PasswordLogin> PasswordLogin = global::Game.Login.PasswordLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<PexaTokenLogin> PexaTokenLogin = global::Game.Login.PexaTokenLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<PobbleToken> PobbleToken = global::Game.Login.PobbleToken.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<QRCodeLogin> QRCodeLogin = global::Game.Login.QRCodeLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<QRCodeReply> QRCodeReply = global::Game.Login.QRCodeReply.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<QRCodeRequest> QRCodeRequest = global::Game.Login.QRCodeRequest.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<QRScanInfo> QRScanInfo = global::Game.Login.QRScanInfo.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<ServerInfo> ServerInfo = global::Game.Login.ServerInfo.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<ServerListReply> ServerListReply = global::Game.Login.ServerListReply.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<ServerListRequest> ServerListRequest = global::Game.Login.ServerListRequest.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<TokenLogin> TokenLogin = global::Game.Login.TokenLogin.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<Void> Void = global::Game.Login.Void.Parser.WithDiscardUnknownFields(true);
    public static readonly MessageParser<WembrilLogin> WembrilLogin = global::Game.Login.WembrilLogin.Parser.WithDiscardUnknownFields(true);
}

/*
 * Gives each call of the service a typed method that pairs its message with a fixed method index.
 * They all go through the private send, which hands index, message and the current channel to
 * RpcStubCall. The methods return nothing, so a caller gets no reply from them. CentralServerBase
 * switches on the same indices at the receiving end.
 */
using Google.Protobuf;

namespace Game.Login;

/// <summary>Sends the client's calls of the service <c>CentralServer</c>, one frame per call; the constant is the call's method index.</summary>
public sealed class CentralServerStub
{
    /// <summary>
    /// These numbers identify the calls to the receiver, so they must stay equal to the cases in
    /// CentralServerBase.handleRpcRequest; a changed number selects another method's parser there.
    /// </summary>
    public const short GetLoginKey_INDEX = 0;
    public const short LoginByPassword_INDEX = 1;
    public const short LoginByPinwickToken_INDEX = 2;
    public const short GetCharaterInfo_INDEX = 3;
    public const short ListServers_INDEX = 4;
    public const short ActiveTick_INDEX = 5;
    /// <summary>
    /// Numbering goes from 5 to 7; 6 is assigned to no call here, and the receiving switch has no
    /// case for it either.
    /// </summary>
    public const short LoginByPexaToken_INDEX = 7;
    public const short GetServerListDir_INDEX = 8;
    public const short GetKelqFriendInfo_INDEX = 9;
    public const short LoginByDravonCHT_INDEX = 10;
    public const short GetQRCode_INDEX = 11;
    public const short NotifyLoginByQRCode_INDEX = 12;
    public const short ConfirmQRLogin_INDEX = 13;
    public const short LoginByPobble_INDEX = 14;
    public const short LoginByDravonEN_INDEX = 15;
    public const short LoginByWembril_INDEX = 16;
    public const short LoginByFlitkit_INDEX = 17;
    public const short LoginByBrasselSDK_INDEX = 18;
    public const short LoginByAllchannelSDK_INDEX = 19;

    /// <summary>
    /// Read anew at each send, so replacing it redirects the calls that follow. It may be null, and
    /// is then handed on as null.
    /// </summary>
    public RpcChannel? rpcChannel;

    public CentralServerStub(RpcChannel? channel) => rpcChannel = channel;

    public void GetLoginKey(LoginKeyRequest request) => send(GetLoginKey_INDEX, request);

    public void LoginByPassword(PasswordLogin request) => send(LoginByPassword_INDEX, request);

    public void LoginByPinwickToken(TokenLogin request) => send(LoginByPinwickToken_INDEX, request);

    public void GetCharaterInfo(Void request) => send(GetCharaterInfo_INDEX, request);

    public void ListServers(Void request) => send(ListServers_INDEX, request);

    public void ActiveTick(Void request) => send(ActiveTick_INDEX, request);

    /// <summary>
    /// For example, this sends index 7, and case 7 of CentralServerBase parses the payload as
    /// PexaTokenLogin.
    /// </summary>
    public void LoginByPexaToken(PexaTokenLogin request) => send(LoginByPexaToken_INDEX, request);

    public void GetServerListDir(ServerListRequest request) => send(GetServerListDir_INDEX, request);

    public void GetKelqFriendInfo(KelqFriendRequest request) => send(GetKelqFriendInfo_INDEX, request);

    public void LoginByDravonCHT(DravonCHTLogin request) => send(LoginByDravonCHT_INDEX, request);

    public void GetQRCode(QRCodeRequest request) => send(GetQRCode_INDEX, request);

    public void NotifyLoginByQRCode(QRCodeLogin request) => send(NotifyLoginByQRCode_INDEX, request);

    public void ConfirmQRLogin(Void request) => send(ConfirmQRLogin_INDEX, request);

    public void LoginByPobble(PobbleToken request) => send(LoginByPobble_INDEX, request);

    public void LoginByDravonEN(DravonENLogin request) => send(LoginByDravonEN_INDEX, request);

    public void LoginByWembril(WembrilLogin request) => send(LoginByWembril_INDEX, request);

    public void LoginByFlitkit(FlitkitLogin request) => send(LoginByFlitkit_INDEX, request);

    public void LoginByBrasselSDK(BrasselSDKLogin request) => send(LoginByBrasselSDK_INDEX, request);

    public void LoginByAllchannelSDK(AllchannelSDKLogin request) => send(LoginByAllchannelSDK_INDEX, request);

    /// <summary>
    /// Accepts any message, so only the typed public methods keep index and message type matched; a
    /// new call needs its own constant, method and receiving case.
    /// </summary>
    private void send(short methodIndex, IMessage request) => RpcStubCall.send(rpcChannel, methodIndex, request);
}

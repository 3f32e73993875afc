/*
 * Turns a method index and its serialized payload into a typed call. handleRpcRequest picks the
 * case, parses the bytes into that method's message and passes it to the matching virtual method.
 * Those methods do nothing here, so a subclass overrides just the calls it wants to answer. The
 * case numbers must equal the _INDEX constants of CentralServerStub, which sends the same calls.
 */
namespace Game.Login;

/// <summary>Dispatches received calls of the service <c>CentralServer</c> to empty handlers (the server's side of the protocol); the client itself never uses it.</summary>
public class CentralServerBase : ServiceBase
{
    /// <summary>
    /// Parsing comes before the handler, so bytes that are no valid message throw out of this
    /// method and the handler is not reached; nothing here catches the exception.
    /// </summary>
    public override void handleRpcRequest(int methodIndex, byte[] data)
    {
        switch (methodIndex)
        {
            case 0: GetLoginKey(LoginMessageParsers.LoginKeyRequest.ParseFrom(data)); break;
            case 1: LoginByPassword(LoginMessageParsers.PasswordLogin.ParseFrom(data)); break;
            case 2: LoginByPinwickToken(LoginMessageParsers.TokenLogin.ParseFrom(data)); break;
            // A call without arguments still has its payload parsed, as Void, so it passes through
            // the same check as the others.
            case 3: GetCharaterInfo(LoginMessageParsers.Void.ParseFrom(data)); break;
            case 4: ListServers(LoginMessageParsers.Void.ParseFrom(data)); break;
            case 5: ActiveTick(LoginMessageParsers.Void.ParseFrom(data)); break;
            // Index 6 has no case and falls to the default. Keep the gap: closing it would shift
            // the later numbers, and a sender's 7 would then be parsed as another call's message.
            case 7: LoginByPexaToken(LoginMessageParsers.PexaTokenLogin.ParseFrom(data)); break;
            case 8: GetServerListDir(LoginMessageParsers.ServerListRequest.ParseFrom(data)); break;
            case 9: GetKelqFriendInfo(LoginMessageParsers.KelqFriendRequest.ParseFrom(data)); break;
            case 10: LoginByDravonCHT(LoginMessageParsers.DravonCHTLogin.ParseFrom(data)); break;
            case 11: GetQRCode(LoginMessageParsers.QRCodeRequest.ParseFrom(data)); break;
            case 12: NotifyLoginByQRCode(LoginMessageParsers.QRCodeLogin.ParseFrom(data)); break;
            case 13: ConfirmQRLogin(LoginMessageParsers.Void.ParseFrom(data)); break;
            case 14: LoginByPobble(LoginMessageParsers.PobbleToken.ParseFrom(data)); break;
            case 15: LoginByDravonEN(LoginMessageParsers.DravonENLogin.ParseFrom(data)); break;
            case 16: LoginByWembril(LoginMessageParsers.WembrilLogin.ParseFrom(data)); break;
            case 17: LoginByFlitkit(LoginMessageParsers.FlitkitLogin.ParseFrom(data)); break;
            case 18: LoginByBrasselSDK(LoginMessageParsers.BrasselSDKLogin.ParseFrom(data)); break;
            case 19: LoginByAllchannelSDK(LoginMessageParsers.AllchannelSDKLogin.ParseFrom(data)); break;
            default:
                // Calls this side does not know (a newer peer) are ignored.
                break;
        }
    }

    /// <summary>
    /// The handlers return nothing and the dispatcher passes nothing back, so an override that has
    /// an answer must send it by its own means.
    /// </summary>
    public virtual void GetLoginKey(LoginKeyRequest arg) { }

    public virtual void LoginByPassword(PasswordLogin arg) { }

    public virtual void LoginByPinwickToken(TokenLogin arg) { }

    public virtual void GetCharaterInfo(Void arg) { }

    public virtual void ListServers(Void arg) { }

    public virtual void ActiveTick(Void arg) { }

    public virtual void LoginByPexaToken(PexaTokenLogin arg) { }

    public virtual void GetServerListDir(ServerListRequest arg) { }

    public virtual void GetKelqFriendInfo(KelqFriendRequest arg) { }

    public virtual void LoginByDravonCHT(DravonCHTLogin arg) { }

    public virtual void GetQRCode(QRCodeRequest arg) { }

    public virtual void NotifyLoginByQRCode(QRCodeLogin arg) { }

    public virtual void ConfirmQRLogin(Void arg) { }

    public virtual void LoginByPobble(PobbleToken arg) { }

    public virtual void LoginByDravonEN(DravonENLogin arg) { }

    public virtual void LoginByWembril(WembrilLogin arg) { }

    public virtual void LoginByFlitkit(FlitkitLogin arg) { }

    public virtual void LoginByBrasselSDK(BrasselSDKLogin arg) { }

    public virtual void LoginByAllchannelSDK(AllchannelSDKLogin arg) { }
}

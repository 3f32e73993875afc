namespace Game.Login;

/// <summary>Turns each received frame of the service <c>GameClient</c> into a call of its virtual handler. A payload that does not decode raises before any handler runs; the channel drops that frame.</summary>
public class GameClientBase : ServiceBase
{
    public override void handleRpcRequest(int methodIndex, byte[] data)
    {
        switch (methodIndex)
        {
            case 0: OnGetLoginKey(LoginMessageParsers.LoginKeyResponse.ParseFrom(data)); break;
            case 1: OnLoginReply(LoginMessageParsers.LoginReply.ParseFrom(data)); break;
            case 2: OnGetCharacterInfo(LoginMessageParsers.CharacterInfo.ParseFrom(data)); break;
            case 3: OnListServers(LoginMessageParsers.ServerInfo.ParseFrom(data)); break;
            case 4: ActiveTickCallback(LoginMessageParsers.Void.ParseFrom(data)); break;
            case 6: OnGetServerListDir(LoginMessageParsers.ServerListReply.ParseFrom(data)); break;
            case 7: OnGetKelqFriendInfo(LoginMessageParsers.KelqFriendReply.ParseFrom(data)); break;
            case 8: OnScanReplyPC(LoginMessageParsers.QRScanInfo.ParseFrom(data)); break;
            case 9: OnScanReplyPhone(LoginMessageParsers.QRScanInfo.ParseFrom(data)); break;
            case 10: OnGetQRCodeInfo(LoginMessageParsers.QRCodeReply.ParseFrom(data)); break;
            default:
                // Calls this side does not know (a newer peer) are ignored.
                break;
        }
    }

    public virtual void OnGetLoginKey(LoginKeyResponse arg) { }

    public virtual void OnLoginReply(LoginReply arg) { }

    public virtual void OnGetCharacterInfo(CharacterInfo arg) { }

    public virtual void OnListServers(ServerInfo arg) { }

    public virtual void ActiveTickCallback(Void arg) { }

    public virtual void OnGetServerListDir(ServerListReply arg) { }

    public virtual void OnGetKelqFriendInfo(KelqFriendReply arg) { }

    public virtual void OnScanReplyPC(QRScanInfo arg) { }

    public virtual void OnScanReplyPhone(QRScanInfo arg) { }

    public virtual void OnGetQRCodeInfo(QRCodeReply arg) { }
}

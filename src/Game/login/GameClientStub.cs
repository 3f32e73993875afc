using Google.Protobuf;

namespace Game.Login;

/// <summary>Sends calls of the service <c>GameClient</c> (the server's side of the protocol); the client itself never uses it.</summary>
public sealed class GameClientStub
{
    public const short OnGetLoginKey_INDEX = 0;
    public const short OnLoginReply_INDEX = 1;
    public const short OnGetCharacterInfo_INDEX = 2;
    public const short OnListServers_INDEX = 3;
    public const short ActiveTickCallback_INDEX = 4;
    public const short OnGetServerListDir_INDEX = 6;
    public const short OnGetKelqFriendInfo_INDEX = 7;
    public const short OnScanReplyPC_INDEX = 8;
    public const short OnScanReplyPhone_INDEX = 9;
    public const short OnGetQRCodeInfo_INDEX = 10;

    public RpcChannel? rpcChannel;

    public GameClientStub(RpcChannel? channel) => rpcChannel = channel;

    public void OnGetLoginKey(LoginKeyResponse request) => send(OnGetLoginKey_INDEX, request);

    public void OnLoginReply(LoginReply request) => send(OnLoginReply_INDEX, request);

    public void OnGetCharacterInfo(CharacterInfo request) => send(OnGetCharacterInfo_INDEX, request);

    public void OnListServers(ServerInfo request) => send(OnListServers_INDEX, request);

    public void ActiveTickCallback(Void request) => send(ActiveTickCallback_INDEX, request);

    public void OnGetServerListDir(ServerListReply request) => send(OnGetServerListDir_INDEX, request);

    public void OnGetKelqFriendInfo(KelqFriendReply request) => send(OnGetKelqFriendInfo_INDEX, request);

    public void OnScanReplyPC(QRScanInfo request) => send(OnScanReplyPC_INDEX, request);

    public void OnScanReplyPhone(QRScanInfo request) => send(OnScanReplyPhone_INDEX, request);

    public void OnGetQRCodeInfo(QRCodeReply request) => send(OnGetQRCodeInfo_INDEX, request);

    private void send(short methodIndex, IMessage request) => RpcStubCall.send(rpcChannel, methodIndex, request);
}

namespace Game.Net;

/// <summary>The start-up arguments of the connection object; the driver overwrites them with its settings.</summary>
public class KBEngineArgs
{
    public string ip = "127.0.0.1";
    public int port = 20013;
    public KBEngineApp.CLIENT_TYPE clientType = KBEngineApp.CLIENT_TYPE.CLIENT_TYPE_MINI;
    public KBEngineApp.NETWORK_ENCRYPT_TYPE networkEncryptType = KBEngineApp.NETWORK_ENCRYPT_TYPE.ENCRYPT_TYPE_BLOWFISH;
    public int syncPlayerMS = 100;
    public bool useAliasEntityID = true;
    public bool isOnInitCallPropertysSetMethods = true;

    // Rings of one TCP packet drop any larger stream and close the link after a short main-thread stall;
    // these sizes hold a large remote call and several seconds of traffic.
    public uint TCP_SEND_BUFFER_MAX = 64 * 1024;
    public uint UDP_SEND_BUFFER_MAX = 128;
    public uint TCP_RECV_BUFFER_MAX = 256 * 1024;
    public uint UDP_RECV_BUFFER_MAX = 128;

    public bool isMultiThreads;
    public int threadUpdateHZ = 10;
    public bool forceDisableUDP;

    /// <summary>The base app's UDP listener expects this hello and answers with the acknowledgement; both must equal its values.</summary>
    public string UDP_HELLO = DEFAULT_UDP_HELLO;
    public string UDP_HELLO_ACK = DEFAULT_UDP_HELLO_ACK;
    public const string DEFAULT_UDP_HELLO = "62a559f3fa7748bc22f8e0766019d498";
    public const string DEFAULT_UDP_HELLO_ACK = "1432ad7c829170a76dd31982c3501eca";
    public int serverHeartbeatTick = 15;

    /// <summary>The clock of heartbeat, stall and upload timing; a monotonic clock when none is given.</summary>
    public INetClock? clock;

    public int getTCPRecvBufferSize() => (int)TCP_RECV_BUFFER_MAX;
    public int getTCPSendBufferSize() => (int)TCP_SEND_BUFFER_MAX;
    public int getUDPRecvBufferSize() => (int)UDP_RECV_BUFFER_MAX;
    public int getUDPSendBufferSize() => (int)UDP_SEND_BUFFER_MAX;
}

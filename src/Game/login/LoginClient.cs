using System.Globalization;
using System.Security.Cryptography;
using Game.Core;

namespace Game.Login;

/// <summary>
/// The client of the central login service, driven by the login screen's scripts. It picks a centre server at
/// random without repeating one within a cycle, fails over on a lost or failed connection, reports when none is
/// left, and hands every result to the scripts as a bus event. A scene component of the login screen; main thread only.
/// </summary>
public sealed partial class LoginClient : GameClientBase
{
    /// <summary>Seconds without a keep-alive answer after which the client connects anew.</summary>
    public const float KEEP_ALIVE_TIMEOUT = 20f;

    /// <summary>The code of <c>EVENT_KBE_ONLOGIN_FAILED</c> for "no centre server reachable" (SERVER_ERR_USER1).</summary>
    public const int SERVER_ERR_USER1 = 25;

    /// <summary>The RSA public key of the deployment (XML key-value form), shared by all instances.</summary>
    public static string publicKey
    {
        get => LoginSettings.PublicKey;
        set => LoginSettings.PublicKey = value ?? "";
    }

    public CentralServerStub centralServerstub = new(null);
    public RSA rsaCrypt = RSA.Create();
    public LoginData loginData;
    public float tickSendTime;
    public float currentTime;
    public bool connected;
    public bool needCheckState = true;
    public List<string> centerServerList = new();
    public List<string> leftCenterList = new();
    public bool hasConnectQRCode;

    /// <summary>The server's random text of the latest key reply; none before the first.</summary>
    public string? serverRandStr { get; private set; }

    /// <summary>The token of the latest successful login.</summary>
    public string? loginToken { get; private set; }

    // Seams for tests: the bus, the random pick and the connect wait.
    internal EventMgr m_events = EventMgr.Instance;
    internal Random m_random = Random.Shared;
    internal int m_connectTimeoutMs = RpcChannel.CONNECT_TIMEOUT_MS;

    /// <summary>Wakes with the stub (no channel yet) and the RSA provider loaded with the deployment's key.</summary>
    protected override void OnAwake()
    {
        if (publicKey.Length > 0)
        {
            try { rsaCrypt.FromXmlString(publicKey); }
            catch (Exception ex) when (ex is CryptographicException or FormatException or System.Xml.XmlException)
            {
                Engine.Log.Error($"login: the RSA public key setting is unreadable ({ex.GetType().Name})");
            }
        }
        needCheckState = true;
    }

    public bool NeedCheckState
    {
        get => needCheckState;
        set
        {
            needCheckState = value;
            CheckConnectState();
        }
    }

    /// <summary>Once per frame: delivers received frames, then reconnects when a keep-alive went unanswered.</summary>
    protected override void OnUpdate()
    {
        rpcChannel?.process();
        if (tickSendTime > 0)
        {
            currentTime = realtimeSinceStartup();
            if (currentTime - tickSendTime > KEEP_ALIVE_TIMEOUT)
            {
                connect();
                tickSendTime = currentTime;
            }
        }
    }

    public void Login(string username, string passwd, bool isSDK, uint channel)
    {
        loginData = new LoginData { name = username, token = passwd, isSDk = isSDK, channel = channel };
        connect();
    }

    public void LoginClientLogin(string loginInfo)
    {
        Services.AllSDKManager.Instance.AllSDKManagerLogin(loginInfo);
        connect();
    }

    public void CheckConnectState()
    {
        if (needCheckState && !connected)
            m_events.SendEvent(EventDef.EVENT_KBE_ONLOGIN_FAILED, [SERVER_ERR_USER1]);
    }

    public void Reset()
    {
        var channel = rpcChannel;
        if (channel == null) return;
        rpcChannel = null;
        channel.reset();
    }

    public void resetLoginClient() => Reset();

    protected override void OnDestroyed()
    {
        Reset();
        rsaCrypt.Dispose();
    }

    private static float realtimeSinceStartup() => (float)Engine.GameTime.RealSinceStartup;

    private static string invariant(uint value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Drives a login as two rounds of connect, hello and request, first at the login app and then at
 * the base app. Each connect callback sets currserver and currstate, and Client_onHelloCB reads
 * them to choose the next request. The login app's success reply stores the base-app addresses and
 * starts the second round on a new link. A relogin connects again and sends the stored uuid and id
 * without a hello. helloDone, _loggedIn and isReconnecting record how far this has come, and the
 * credentials, addresses and key must stay in their fields for the relogin.
 */
using System.Text;
using Game.Core;

namespace Game.Net;

// Logging in: hello and login at the login app, connect and relogin at the base app, logout and kicks.
public partial class KBEngineApp
{
    /// <summary>
    /// Type 1 and name bob give "1:bob", the form that Client_onLoginSuccessfully splits again.
    /// </summary>
    public string getRealAccountName() => accountType + ":" + username;

    public void login(int accountType, string username, string password, byte[] datas)
    {
        this.accountType = accountType;
        this.username = username;
        this.password = password;
        _clientdatas = datas;
        login_loginapp(true);
        // Reports that an attempt has begun: the connect has been requested but its outcome is not
        // yet checked here.
        sendBusEvent(EventDef.EVENT_NET_CONNECTION, EventMgr.EmptyArgs);
    }

    public void login_loginapp(bool noconnect)
    {
        // True resets and connects; the request below is sent on the second call, made with false
        // once the hello is answered.
        if (noconnect)
        {
            reset();
            _networkInterface!.connectTo(_args!.ip, _args.port, onConnectTo_loginapp_callback, null);
            return;
        }
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Loginapp_login"]);
        bundle.writeInt8((sbyte)_args!.clientType);
        bundle.writeBlob(_clientdatas);
        bundle.writeString(getRealAccountName());
        bundle.writeString(password);
        bundle.writeString(serverEntitydefMD5);
        bundle.send(_networkInterface, true);
    }

    public void onConnectTo_loginapp_callback(string ip, int port, bool success, object? userData)
    {
        _lastTickCBTime = now();
        if (!success)
        {
            Dbg.ERROR_MSG(string.Format("KBEngine::login_loginapp(): connect {0}:{1} error!", ip, port));
            return;
        }
        // Set before hello, which picks its message by currserver; the reply then falls through to
        // the login branch.
        currserver = "loginapp";
        currstate = "login";
        storeSetting("IPAddress", ip);
        hello();
    }

    public void hello()
    {
        // Stays null for other encryption types; _encryptedKey is then written as it stands and no
        // filter is installed.
        BlowfishFilter? filter = null;
        if (_args!.networkEncryptType == NETWORK_ENCRYPT_TYPE.ENCRYPT_TYPE_BLOWFISH)
        {
            filter = new BlowfishFilter();
            _filter = filter;
            // Kept beyond this hello because a relogin builds its cipher from the same key.
            _encryptedKey = filter.key();
        }
        // False until the reply arrives, as this link has not been answered yet.
        helloDone = false;

        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages[currserver == "loginapp" ? "Loginapp_hello" : "Baseapp_hello"]);
        bundle.writeString(clientVersion);
        bundle.writeString(clientScriptVersion);
        // The key travels in clear inside the hello: the peer requires it, so the cipher hides nothing from
        // anyone who sees the hello.
        bundle.writeBlob(_encryptedKey);
        bundle.send(_networkInterface, false);

        // Installed after the send, because the peer learns the key from this very message and
        // could not read it enciphered.
        if (filter != null)
        {
            _networkInterface!.setFilter(filter);
            _filter = null;
        }
    }

    public virtual void Client_onHelloCB(MemoryStream stream)
    {
        // Raised before the digest check, so it is true even if the reply is then refused.
        helloDone = true;
        // Each read moves the position, so the fields must be read in wire order, including those
        // that are just logged.
        var version = stream.readString();
        var scriptVersion = stream.readString();
        var protocolMD5 = stream.readString();
        var entitydefMD5 = stream.readString();
        var ctype = stream.readInt32();
        var serverTime = stream.readInt64();
        Dbg.DEBUG_MSG($"KBEngine::Client_onHelloCB: verInfo({version}), scriptVersion({scriptVersion}), srvProtocolMD5({protocolMD5}), srvEntitydefMD5({entitydefMD5}), ctype({ctype})");

        // A reply with this text skips the digest check and leaves serverVersion as it was.
        if (version != "Getting")
        {
            serverVersion = version;
            // On a mismatch the method returns before any request is sent, so the login stops here
            // with the link still open.
            if (serverEntitydefMD5 != entitydefMD5)
            {
                Dbg.ERROR_MSG("Client_onHelloCB: SCRIPT digest not match! serverEntitydefMD5=" + serverEntitydefMD5 + "(server: " + entitydefMD5 + ")");
                Event.fireAll(EventOutTypes.onVersionNotMatch, clientVersion, serverVersion);
                sendBusEvent(EventDef.EVENT_KBE_SCRIPT_VERSION_NOT_MATCH,
                    [clientVersion, serverVersion, clientScriptVersion, scriptVersion, serverEntitydefMD5, entitydefMD5]);
                return;
            }
        }

        // Tested before currstate, since that holds a login-app step. The clock offset is taken
        // from the base app's hello alone.
        if (currserver == "baseapp")
        {
            KBEngineTime.SetDeltaTime(serverTime);
            onLogin_baseapp();
        }
        else if (currstate == "createAccount")
        {
            _lastTickCBTime = now();
            createAccount_loginapp(false);
        }
        else if (currstate == "resetpassword")
        {
            _lastTickCBTime = now();
            resetpassword_loginapp(false);
        }
        else
        {
            onLogin_loginapp();
        }
    }

    public void onLogin_loginapp()
    {
        _lastTickCBTime = now();
        login_loginapp(false);
    }

    /// <summary>
    /// Keeps the raw blob in _serverdatas and hands listeners the same bytes decoded as UTF-8.
    /// </summary>
    public virtual void Client_onLoginFailed(MemoryStream stream)
    {
        var failedcode = stream.readUint16();
        _serverdatas = stream.readBlob();
        Dbg.ERROR_MSG("KBEngine::Client_onLoginFailed: failedcode=" + failedcode + "(" + serverErr(failedcode) + ")");
        sendBusEvent(EventDef.EVENT_KBE_ONLOGIN_FAILED, [failedcode, Encoding.UTF8.GetString(_serverdatas)]);
    }

    public virtual void Client_onLoginSuccessfully(MemoryStream stream)
    {
        var accountName = stream.readString();
        // "2:bob" gives type 2 and name bob; "bob" with no colon gives type 1.
        var parts = accountName.Split(':');
        if (parts.Length >= 2)
        {
            // A type that is not a number cannot be sent back to the base app; refuse the reply and say so.
            if (!int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var type))
            {
                Dbg.ERROR_MSG("KBEngine::Client_onLoginSuccessfully: account type of '" + accountName + "' is not a number");
                // The cast keeps the boxed code a ushort, as in the event from
                // Client_onLoginFailed; an int would fail a listener that unboxes a ushort.
                sendBusEvent(EventDef.EVENT_KBE_ONLOGIN_FAILED, [(ushort)3, "bad account name from the login app"]);
                return;
            }
            accountType = type;
            username = parts[1];
        }
        else
        {
            accountType = 1;
            username = accountName;
        }

        // Reads follow the wire order, IPv6 before IPv4 in each group. The first base-app connect
        // uses the IPv4 values; the IPv6 ones are kept for a relogin on an IPv6-only network.
        baseappIPv6 = stream.readString();
        baseappIP = stream.readString();
        baseappTcpPortIpv6 = stream.readUint16();
        baseappUdpPortIpv6 = stream.readUint16();
        baseappTcpPort = stream.readUint16();
        baseappUdpPort = stream.readUint16();
        _serverdatas = stream.readBlob();

        // The password is kept for the base-app login and relogin only; it is never stored or logged.
        storeSetting("Account", username);
        Dbg.DEBUG_MSG("KBEngine::Client_onLoginSuccessfully: accountName(" + accountName + "), addr(" + baseappIP + ":" + baseappTcpPort + "|" + baseappUdpPort + ")");
        login_baseapp(true);
    }

    public void login_baseapp(bool noconnect)
    {
        if (noconnect)
        {
            // A full login replaces a pending relogin, so the coming proxy must not be reported as
            // a reconnect.
            isReconnecting = false;
            sendBusEvent(EventDef.EVENT_KBE_ON_LOGIN_BASEAPP, EventMgr.EmptyArgs);
            // The old link is dropped before its field is overwritten below, after which it could
            // no longer be reached from here.
            _networkInterface?.reset();
            newLink();
            clearSpace(false);
            // One decision sets both the interface class and the port, so the transport and the
            // port cannot disagree.
            var udp = useUdp(baseappUdpPort);
            _networkInterface = createBaseappInterface(udp);
            var port = udp ? baseappUdpPort : baseappTcpPort;
            _networkInterface.connectTo(baseappIP, port, onConnectTo_baseapp_callback, null);
            return;
        }
        isReconnecting = false;
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Baseapp_loginBaseapp"]);
        bundle.writeString(getRealAccountName());
        bundle.writeString(password);
        bundle.send(_networkInterface, true);
        // The base app answers with the player's proxy or with a refusal.
        _loggedIn = helloDone;
    }

    /// <summary>The code a failed base-app connect reports with the login failure event.</summary>
    public const ushort SERVER_ERR_SRV_NO_READY = 1;

    // Hello texts that cannot be right are reported, and the base app is then reached over TCP.
    private bool useUdp(ushort udpPort) => !_args!.forceDisableUDP && udpPort != 0 && NetworkInterfaceKCP.helloSettingsValid(_args);

    /// <summary>
    /// KCP also needs serverVersion, as stored from the login app's hello reply, so that has to
    /// come first.
    /// </summary>
    private NetworkInterfaceBase createBaseappInterface(bool udp) =>
        udp ? new NetworkInterfaceKCP(_args, serverVersion) : new NetworkInterfaceTCP(_args);

    public void onConnectTo_baseapp_callback(string ip, int port, bool success, object? userData)
    {
        _lastTickCBTime = now();
        if (!success)
        {
            Dbg.ERROR_MSG(string.Format("KBEngine::onConnectTo_baseapp_callback(): connect {0}:{1} error!", ip, port));
            // Without this the player would wait at the login app for a base app that is not there.
            sendBusEvent(EventDef.EVENT_KBE_ONLOGIN_FAILED, [SERVER_ERR_SRV_NO_READY, "base app unreachable"]);
            return;
        }
        // Clearing currstate keeps a leftover login-app step from outliving the move, and
        // currserver makes hello send the base-app form.
        currserver = "baseapp";
        currstate = "";
        hello();
    }

    public void onLogin_baseapp()
    {
        _lastTickCBTime = now();
        login_baseapp(false);
    }

    public virtual void Client_onLoginBaseappFailed(ushort failedcode)
    {
        // login_baseapp sets the flag when it sends the request, before the answer is known, so a
        // refusal has to take it back.
        _loggedIn = false;
        Dbg.ERROR_MSG("KBEngine::Client_onLoginBaseappFailed: failedcode=" + failedcode + "(" + serverErr(failedcode) + ")");
        sendBusEvent(EventDef.EVENT_KBE_LOGIN_BASEAPP_FAILED, [failedcode]);
    }

    public virtual void Client_onVersionNotMatch(MemoryStream stream)
    {
        serverVersion = stream.readString();
        Dbg.ERROR_MSG("Client_onVersionNotMatch: verInfo=" + clientVersion + "(server: " + serverVersion + ")");
        sendBusEvent(EventDef.EVENT_KBE_VERSION_NOT_MATCH, [clientVersion, serverVersion]);
    }

    public virtual void Client_onScriptVersionNotMatch(MemoryStream stream)
    {
        serverScriptVersion = stream.readString();
        Dbg.ERROR_MSG("Client_onScriptVersionNotMatch: verInfo=" + clientScriptVersion + "(server: " + serverScriptVersion + ")");
        sendBusEvent(EventDef.EVENT_KBE_SCRIPT_VERSION_NOT_MATCH, [clientScriptVersion, serverScriptVersion]);
    }

    public void reloginBaseapp()
    {
        // Both times are renewed even when the link proves valid and nothing else is done.
        _lastTickTime = _lastTickCBTime = now();
        // A link that still works is left alone, so repeated calls do not tear it down.
        if (_networkInterface != null && _networkInterface.valid()) return;
        Event.fireAll(EventOutTypes.onReloginBaseapp);
        _networkInterface?.reset();
        newLink();
        // Other entities go and the player's entity stays, ready for reuse if the proxy comes back
        // with the same id.
        clearSpace(false);
        helloDone = false;

        var ipv6 = NetworkInterfaceBase.IsIpv6OnlyEnv();
        // The transport is chosen by the IPv4 UDP port even on an IPv6-only network, as the peer expects.
        var udp = useUdp(baseappUdpPort);
        var host = ipv6 ? baseappIPv6 : baseappIP;
        // The port must match both the host's address family and the transport: on an IPv6-only
        // network with UDP it is baseappUdpPortIpv6, otherwise with TCP on IPv4 baseappTcpPort.
        var port = ipv6 ? (udp ? baseappUdpPortIpv6 : baseappTcpPortIpv6) : (udp ? baseappUdpPort : baseappTcpPort);
        _networkInterface = createBaseappInterface(udp);
        _networkInterface.connectTo(host, port, onReConnectTo_baseapp_callback, null);
    }

    public void onReConnectTo_baseapp_callback(string ip, int port, bool success, object? userData)
    {
        // A failed connect is only logged; isReconnecting and _loggedIn keep their values and no
        // event is sent.
        if (!success)
        {
            Dbg.ERROR_MSG(string.Format("KBEngine::reloginBaseapp(): connect {0}:{1} error!", ip, port));
            return;
        }
        helloDone = false;
        // Raised once the link is up. It is lowered by the returning proxy, by a refused relogin
        // or by a new login.
        isReconnecting = true;
        // The peer expects this request before any cipher: it carries the password unfiltered.
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Baseapp_tryReloginBaseapp"]);
        bundle.writeString(username);
        bundle.writeString(password);
        // The uuid and id from the last proxy name the session to resume, so a proxy must have
        // been received before.
        bundle.writeUint64(entity_uuid);
        bundle.writeInt32(entity_id);
        bundle.send(_networkInterface, false);
        _lastTickCBTime = now();
    }

    public virtual void Client_onReloginBaseappSuccessfully(MemoryStream stream)
    {
        // A relogin sends no hello, so this reply is what marks the link as answered.
        helloDone = true;
        _loggedIn = true;
        if (_args!.networkEncryptType == NETWORK_ENCRYPT_TYPE.ENCRYPT_TYPE_BLOWFISH)
        {
            // Reuses the key of the last hello, as no new one was exchanged. It is installed
            // before the next send, so that request goes through the cipher.
            _networkInterface!.setFilter(new BlowfishFilter(_encryptedKey));
            _filter = null;
        }
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Baseapp_doReloginBaseapp"]);
        bundle.send(_networkInterface, true);
        // The server issues a new uuid here, and the next relogin or logout must send this one.
        entity_uuid = stream.readUint64();
        Dbg.DEBUG_MSG("KBEngine::Client_onReloginBaseappSuccessfully: name(" + username + ")!");
    }

    public virtual void Client_onReloginBaseappFailed(ushort failedcode)
    {
        // Lowered so that a proxy from a later login is not taken for the end of this relogin.
        isReconnecting = false;
        _loggedIn = false;
        Dbg.ERROR_MSG("KBEngine::Client_onReloginBaseappFailed: failedcode=" + failedcode + "(" + serverErr(failedcode) + ")");
        sendBusEvent(EventDef.EVENT_NET_RECONNECTED_FAILED, [failedcode]);
    }

    /// <summary>
    /// Sends the request and changes no local state: the link, _loggedIn and the entities stay as
    /// they are.
    /// </summary>
    public void logout()
    {
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Baseapp_logoutBaseapp"]);
        bundle.writeUint64(entity_uuid);
        bundle.writeInt32(entity_id);
        bundle.send(_networkInterface, true);
    }

    /// <summary>
    /// Tells listeners on both event channels; the link and the login flags are not changed here.
    /// </summary>
    public virtual void Client_onKicked(ushort failedcode)
    {
        Dbg.DEBUG_MSG("Client_onKicked: failedcode=" + failedcode + "(" + serverErr(failedcode) + ")");
        Event.fireAll(EventOutTypes.onKicked, failedcode);
        sendBusEvent(EventDef.EVENT_NET_ON_KICKED, [failedcode]);
    }

    public virtual void Client_onImportClientSDK(MemoryStream stream)
    {
        // Read in wire order into locals first, then passed on as separate values, so the receiver
        // does not depend on the stream.
        var remainingFiles = stream.readInt32();
        var fileName = stream.readString();
        var fileSize = stream.readInt32();
        var fileDatas = stream.readBlob();
        Event.fireIn(EventInTypes.onImportClientSDK, remainingFiles, fileName, fileSize, fileDatas);
    }

    /// <summary>
    /// These three leave their streams unread and store nothing.
    /// </summary>
    public virtual void Client_onImportServerErrorsDescr(MemoryStream stream) { }
    public virtual void Client_onImportClientMessages(MemoryStream stream) { }
    public virtual void Client_onImportClientEntityDef(MemoryStream stream) { }
}

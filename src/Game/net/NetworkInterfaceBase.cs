/*
 * Runs the life of one connection. connectTo creates the socket and starts a worker, whose outcome
 * returns through the event bus to _onConnectionState; there the receiver is started or everything
 * is reset, and the caller's callback is invoked. After that, send passes streams through the
 * optional filter to the sender, and process must be called repeatedly to let the receiver
 * deliver. Both reset and close drop the socket, but only close announces a lost connection, and
 * only reset discards receiver, sender and filter.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Game.Core;
using Game.Util;

namespace Game.Net;

/// <summary>One connection of the client to a server app: socket, connect worker, receiver, sender and filter.</summary>
public abstract partial class NetworkInterfaceBase
{
    public const int TCP_PACKET_MAX = 1460;
    public const int UDP_PACKET_MAX = 1472;

    public delegate void ConnectCallback(string ip, int port, bool success, object? userData);

    /// <summary>
    /// Carries one attempt from connectTo through the worker to _onConnectionState. It holds its
    /// own socket, so the attempt can be told apart from a later one on the same interface.
    /// </summary>
    public sealed class ConnectState
    {
        public string connectIP = "";
        public int connectPort;
        public ConnectCallback? connectCB;
        public Task? caller;
        public object? userData;
        public Socket? socket;
        public NetworkInterfaceBase? networkInterface;
        public string error = "";
    }

    protected Socket? _socket;
    protected PacketReceiverBase? _packetReceiver;
    protected PacketSenderBase? _packetSender;
    protected EncryptionFilter? _filter;
    /// <summary>
    /// Set once the result of an attempt has been handled, so it can still be false while valid()
    /// is already true.
    /// </summary>
    public bool connected;

    protected NetworkInterfaceBase()
    {
        // A virtual call from the constructor: an override runs before the derived constructor's
        // body and must cope with what that has not set up yet.
        reset();
    }

    public virtual Socket? sock() => _socket;

    public virtual void reset()
    {
        _packetReceiver?.Reset();
        _packetReceiver = null;
        _packetSender = null;
        _filter = null;
        connected = false;
        // A connect still running for this interface no longer concerns anyone.
        Event.deregisterIn(this);
        // The field is emptied before the socket is closed, so valid() is already false by then.
        // The endpoint is logged first because a closed socket no longer gives it.
        var socket = _socket;
        _socket = null;
        if (socket != null)
        {
            Dbg.DEBUG_MSG(string.Format("NetworkInterfaceBase::reset(), close socket from '{0}'", remote(socket)));
            try { socket.Close(); } catch { /* already gone */ }
        }
    }

    public virtual void close()
    {
        var socket = _socket;
        // Without a socket no event is sent, so a second close announces nothing.
        if (socket != null)
        {
            try { socket.Close(); }
            catch (Exception e) { Dbg.ERROR_MSG("NetworkInterfaceBase::close: exception: " + e.Message); }
            // Cleared before the events go out, so that listeners find the interface without a
            // socket.
            _socket = null;
            KBEngineApp.sendBusEvent(EventDef.EVENT_NET_LOST_CONNECTION, EventMgr.EmptyArgs);
            Event.fireAll(EventOutTypes.onDisconnected);
        }
        connected = false;
    }

    protected abstract PacketReceiverBase createPacketReceiver();
    protected abstract PacketSenderBase createPacketSender();
    protected abstract Socket createSocket();
    protected abstract Socket createIpv6Socket();
    /// <summary>
    /// Runs on the worker thread. An implementation must report failure in state.error rather than
    /// throw, since an exception would skip the event and the callback would never be told.
    /// </summary>
    protected abstract void onAsyncConnect(ConnectState state);

    public virtual PacketReceiverBase? packetReceiver() => _packetReceiver;
    public virtual PacketSenderBase? PacketSender() => _packetSender;

    /// <summary>
    /// Socket.Connected reflects the last socket operation, so a peer that vanished silently may
    /// still count as connected.
    /// </summary>
    public virtual bool valid() => _socket is { Connected: true };

    protected virtual void onAsyncConnectCB(ConnectState state) { }

    public EncryptionFilter? fileter() => _filter;
    public void setFilter(EncryptionFilter? filter) => _filter = filter;

    public void connectTo(string ip, int port, ConnectCallback? callback, object? userData)
    {
        if (valid()) throw new InvalidOperationException("Have already connected!");

        Socket socket;
        if (MyUtils.IsInAudit() || (IPAddress.TryParse(ip, out var literal) && literal.AddressFamily == AddressFamily.InterNetworkV6))
        {
            socket = createIpv6Socket();
        }
        else
        {
            if (!IPAddress.TryParse(ip, out _))
            {
                // The text is no address as a whole, but it may contain one; the first dotted quad
                // found is used in its place, otherwise the text stays as a host name.
                var quad = DottedQuad().Match(ip);
                if (quad.Success) ip = quad.Value;
                // A plain host name is resolved on the connect worker, never on the calling thread.
            }
            socket = createSocket();
        }

        _socket = socket;
        var state = new ConnectState
        {
            connectIP = ip, connectPort = port, connectCB = callback, userData = userData, socket = socket, networkInterface = this,
        };
        Dbg.DEBUG_MSG("connect to " + ip + ":" + port + " ...");
        connected = false;
        // Registered before the worker starts, or a quick result could be fired with no listener.
        Event.registerIn(EventInTypes._onConnectionState, this, nameof(_onConnectionState));
        state.caller = Task.Run(() =>
        {
            Dbg.DEBUG_MSG(string.Format("NetworkInterfaceBase::_asyncConnect(), will connect to '{0}:{1}' ...", state.connectIP, state.connectPort));
            onAsyncConnect(state);
            onAsyncConnectCB(state);
            Dbg.DEBUG_MSG(string.Format("NetworkInterfaceBase::_asyncConnectCB(), connect to '{0}:{1}' finish. error = '{2}'", state.connectIP, state.connectPort, state.error));
            Event.fireIn(EventInTypes._onConnectionState, state);
        });
    }

    public void _onConnectionState(ConnectState state)
    {
        // Every interface that is connecting listens to this name; only its own attempt concerns it.
        if (!ReferenceEquals(state.networkInterface, this)) return;
        // One attempt gives one result, so the listener goes before the outcome is handled; the
        // callback may then call connectTo again, which registers anew.
        Event.deregisterIn(EventInTypes._onConnectionState, this, nameof(_onConnectionState));

        // An attempt without error is still not enough: its socket must be the current one, as
        // reset or a newer connectTo may have replaced it, and it must still be connected.
        var success = state.error.Length == 0 && ReferenceEquals(state.socket, _socket) && valid();
        if (success)
        {
            Dbg.DEBUG_MSG(string.Format("NetworkInterfaceBase::_onConnectionState(), connect to {0}:{1} is success!", state.connectIP, state.connectPort));
            _packetReceiver = createPacketReceiver();
            _packetReceiver.startRecv();
            connected = true;
            KBEngineApp.sendBusEvent(EventDef.EVENT_NET_CONNECTED_SUCCESS, EventMgr.EmptyArgs);
        }
        else
        {
            reset();
            Dbg.ERROR_MSG(string.Format("NetworkInterfaceBase::_onConnectionState(), connect error! ip: {0}:{1}, err: {2}", state.connectIP, state.connectPort, state.error));
        }
        KBEngineApp.sendBusEvent(EventDef.EVENT_NET_ON_CONNECTION_STATE, [success, valid()]);
        // Called last, on success and failure alike, when the interface's state is already
        // settled.
        state.connectCB?.Invoke(state.connectIP, state.connectPort, success, state.userData);
    }

    public virtual bool send(MemoryStream stream)
    {
        if (!valid()) throw new InvalidOperationException("invalid socket!");
        // Created at the first send and dropped by reset, so a connection made after a reset gets
        // a new sender.
        _packetSender ??= createPacketSender();
        return _filter != null ? _filter.send(_packetSender, stream) : _packetSender.send(stream);
    }

    public virtual void process()
    {
        // The receiver is null until a successful connect has been handled, so calling this
        // earlier does nothing.
        if (valid()) _packetReceiver?.process();
    }

    /// <summary>True when the device's own host name resolves to no IPv4 address.</summary>
    public static bool IsIpv6OnlyEnv()
    {
        try
        {
            return !Dns.GetHostAddresses(Dns.GetHostName()).Any(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch
        {
            // A failed lookup proves nothing about the network and counts as not IPv6-only.
            return false;
        }
    }

    internal static string remote(Socket socket)
    {
        try { return socket.RemoteEndPoint?.ToString() ?? ""; }
        catch { return ""; }
    }

    /// <summary>
    /// The longer forms of each number come first; otherwise a final 123 would match as 12, since
    /// nothing anchors the end.
    /// </summary>
    [GeneratedRegex(@"(25[0-5]|2[0-4]\d|1\d\d|[1-9]?\d)(\.(25[0-5]|2[0-4]\d|1\d\d|[1-9]?\d)){3}")]
    private static partial Regex DottedQuad();
}

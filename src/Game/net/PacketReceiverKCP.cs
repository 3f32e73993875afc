/*
 * Drains the UDP socket without blocking each time the interface's process calls it. Each datagram
 * goes into KCP, and the messages it completes are read out at once and passed to the filter or,
 * without one, straight to the reader. Handlers run inside this loop and may close the link, so
 * the link and the KCP object are checked again on each turn.
 */
namespace Game.Net;

/// <summary>Polled from the connection step: datagrams into KCP, whole KCP messages on to the filter or the reader.</summary>
public sealed class PacketReceiverKCP : PacketReceiverBase
{
    public const int BUFFER_SIZE = 65583;

    /// <summary>
    /// Holds first the datagram, then each message read from KCP; Input has taken the datagram
    /// before Recv overwrites it.
    /// </summary>
    private readonly byte[] _buffer = new byte[BUFFER_SIZE];
    private readonly NetworkInterfaceKCP _kcpInterface;

    public PacketReceiverKCP(NetworkInterfaceKCP networkInterface) : base(networkInterface, new MessageReaderKCP())
    {
        _kcpInterface = networkInterface;
    }

    /// <summary>
    /// Nothing to start, since process polls.
    /// </summary>
    public override void startRecv() { }

    public override void process()
    {
        try
        {
            while (_kcpInterface.valid())
            {
                var socket = _kcpInterface.sock();
                // Receive would block on an empty socket, so the step ends here.
                if (socket == null || socket.Available <= 0) return;
                var n = socket.Receive(_buffer);
                if (n <= 0)
                {
                    Dbg.ERROR_MSG("PacketReceiverKCP::_asyncReceive(): KCP Receive <= 0!");
                    return;
                }
                // Zero marks an update as due, so the interface updates KCP after this returns and
                // acknowledgements leave in the same step.
                _kcpInterface.nextTickKcpUpdate = 0;
                var kcp = _kcpInterface.kcp_!;
                if (kcp.Input(_buffer.AsSpan(0, n)) < 0)
                {
                    Dbg.ERROR_MSG(string.Format("PacketReceiverKCP::_asyncReceive(): KCP Input get {0}!", n));
                    return;
                }
                // A handler that closes the link sets kcp_ to null, which ends the loop before a
                // released object is read.
                while (ReferenceEquals(_kcpInterface.kcp_, kcp))
                {
                    var length = kcp.Recv(_buffer);
                    // The message does not fit the buffer and stays queued, so reading again would
                    // fail the same way; the link is closed.
                    if (length == -3)
                    {
                        Dbg.ERROR_MSG("PacketReceiverKCP::process: a message of " + kcp.PeekSize() + " bytes exceeds the receive buffer");
                        Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
                        return;
                    }
                    // No complete message is left; go on to the next datagram.
                    if (length < 0) break;
                    var filter = _networkInterface.fileter();
                    if (filter != null) filter.recv(_messageReader, _buffer, 0, (uint)length);
                    else _messageReader.process(_buffer, 0, (uint)length);
                }
            }
        }
        catch (Exception e)
        {
            Dbg.ERROR_MSG("PacketReceiverKCP::process: " + e.Message);
            Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
        }
    }
}

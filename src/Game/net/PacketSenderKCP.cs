using System.Net;
using System.Net.Sockets;

namespace Game.Net;

/// <summary>KCP's datagrams to the base app. KCP queues the data itself, so there is no send ring and no worker.</summary>
public sealed class PacketSenderKCP : PacketSenderBase
{
    private readonly Socket? socket_;
    private readonly IPEndPoint? remoteEndPint_;

    public PacketSenderKCP(NetworkInterfaceKCP networkInterface) : base(networkInterface)
    {
        socket_ = networkInterface.sock();
        remoteEndPint_ = networkInterface.remoteEndPint;
    }

    public override bool send(MemoryStream stream) => true;

    public bool sendto(byte[] packet, int size)
    {
        try
        {
            // The socket is connected to the base app's endpoint.
            socket_!.Send(packet, 0, size, SocketFlags.None);
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or NullReferenceException)
        {
            Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
            if (remoteEndPint_ != null)
                Dbg.ERROR_MSG(string.Format("PacketSenderKCP::sendto(): send data error, disconnect from '{0}'! error = '{1}'", remoteEndPint_, e.Message));
            else
                Dbg.ERROR_MSG(string.Format("PacketSenderKCP::sendto(): send data error, disconnect! error = '{0}'", e.Message));
            return false;
        }
    }
}

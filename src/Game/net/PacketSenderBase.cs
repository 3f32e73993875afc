/*
 * Gives the TCP and KCP senders their network interface and a common send, whose false means the
 * stream was not accepted.
 */
namespace Game.Net;

public abstract class PacketSenderBase
{
    protected NetworkInterfaceBase _networkInterface;

    protected PacketSenderBase(NetworkInterfaceBase networkInterface)
    {
        _networkInterface = networkInterface;
    }

    public abstract bool send(MemoryStream stream);
}

namespace Game.Net;

public abstract class PacketReceiverBase
{
    protected MessageReaderBase _messageReader;
    protected NetworkInterfaceBase _networkInterface;

    protected PacketReceiverBase(NetworkInterfaceBase networkInterface, MessageReaderBase reader)
    {
        _networkInterface = networkInterface;
        _messageReader = reader;
        // A peer that cannot be followed any further is closed on the connection's thread.
        _messageReader.onFatal = _ => Event.fireIn(EventInTypes._closeNetwork, networkInterface);
    }

    public MessageReaderBase reader() => _messageReader;

    public abstract void process();
    public abstract void startRecv();

    public void Reset() => _messageReader.reset();
}

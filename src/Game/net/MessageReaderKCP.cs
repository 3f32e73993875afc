namespace Game.Net;

/// <summary>The reader of the UDP transport; identical to the TCP one.</summary>
public class MessageReaderKCP : MessageReaderTCP
{
}

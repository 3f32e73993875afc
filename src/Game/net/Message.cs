namespace Game.Net;

/// <summary>One row of the message table: id, unique name, length rule and declared argument codes.</summary>
public class Message(ushort msgid, string msgname, short length, sbyte argstype, List<byte> msgargtypes)
{
    public ushort id = msgid;
    public string name = msgname;
    /// <summary>0: no body; -1: variable, a length field follows the id; n: exactly n body bytes.</summary>
    public short msglen = length;
    public List<byte> argtypes = msgargtypes;
    /// <summary>0: the handler decodes the declared arguments; -1: it hands the body stream over.</summary>
    public sbyte argsType = argstype;

    public virtual void handleMessage(MemoryStream msgstream) { }
}

namespace Game.Net;

public abstract class MessageReaderBase
{
    /// <summary>Told once when the peer's bytes cannot be followed any further; the owner closes the link.</summary>
    public Action<string>? onFatal;

    public abstract void process(byte[] datas, uint offset, uint length);
    public abstract void reset();
    public abstract bool isReset();

    /// <summary>Stops the reader for good and reports why: the byte stream is out of step with the protocol.</summary>
    public void fail(string reason)
    {
        if (isReset()) return;
        reset();
        Dbg.ERROR_MSG(reason);
        onFatal?.Invoke(reason);
    }
}

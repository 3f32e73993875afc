namespace Game.Net;

public abstract class MessageReaderBase
{
    /// <summary>Told once when the peer's bytes cannot be followed any further; the owner closes the link.</summary>
    public Action<string>? onFatal;

    /// <summary>
    /// Asked after each dispatch; when it answers true the reader stops and leaves the rest of the run in
    /// <see cref="leftOffset"/> and <see cref="leftLength"/>, for the caller to hand on another way.
    /// </summary>
    public Func<bool>? yieldAfterDispatch;
    public uint leftOffset;
    public uint leftLength;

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

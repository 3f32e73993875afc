namespace Ravel;

/// <summary>
/// The shared buffer the scripts write message bodies into. The scripts never see an address: the
/// "memstream" module writes into <see cref="m_Datas"/> through bounds-checked managed code, and senders copy
/// a range only after <see cref="CheckRange"/> accepts it.
/// </summary>
public sealed class LuaMemStream
{
    public const int BUFFER_MAX = 5840;

    public readonly byte[] m_Datas;

    /// <summary>Stands where a pinned address was: a token that only our own "memstream" module accepts.</summary>
    public ulong m_GcHandle;

    private static long s_nextToken = 1;
    private static readonly Dictionary<ulong, WeakReference<LuaMemStream>> s_tokens = new();

    public LuaMemStream()
    {
        m_Datas = new byte[BUFFER_MAX];
    }

    /// <summary>The stream's token for the "memstream" module (no memory address is handed out).</summary>
    public ulong GetMemStreamPtr()
    {
        if (m_GcHandle != 0) return m_GcHandle;
        lock (s_tokens)
        {
            m_GcHandle = (ulong)Interlocked.Increment(ref s_nextToken);
            s_tokens[m_GcHandle] = new WeakReference<LuaMemStream>(this);
        }
        return m_GcHandle;
    }

    public void ReleaseMemStreamPtr()
    {
        if (m_GcHandle == 0) return;
        lock (s_tokens) s_tokens.Remove(m_GcHandle);
        m_GcHandle = 0;
    }

    internal static LuaMemStream? FromToken(ulong token)
    {
        lock (s_tokens) return s_tokens.TryGetValue(token, out var w) && w.TryGetTarget(out var s) ? s : null;
    }

    /// <summary>True when [offset, offset + size) lies inside the buffer.</summary>
    public static bool CheckRange(int offset, int size) => offset >= 0 && size >= 0 && size <= BUFFER_MAX - offset;

    /// <summary>A copy of the bytes a remote call sends; a range outside the buffer is refused.</summary>
    public byte[] Slice(int offset, int size)
    {
        if (!CheckRange(offset, size))
            throw new ArgumentOutOfRangeException(nameof(size), "range " + offset + "+" + size + " is outside the " + BUFFER_MAX + "-byte stream");
        return m_Datas.AsSpan(offset, size).ToArray();
    }
}

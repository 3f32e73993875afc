/*
 * Presents part of a seekable stream as a stream of its own that starts at position 0. Reads
 * translate the window's position into the inner stream's and stop at the window's end.
 */
namespace Engine;

/// <summary>A read-only view of a byte range of another stream; a pack inside a block file is read through one.</summary>
internal sealed class WindowStream : Stream
{
    private readonly Stream m_inner;
    private readonly long m_start;
    private readonly long m_length;
    /// <summary>
    /// When true, disposing the window also disposes the inner stream; otherwise the caller keeps
    /// that duty.
    /// </summary>
    private readonly bool m_ownsInner;
    /// <summary>
    /// Counted from the window's start. It may lie past the end, where Read returns 0.
    /// </summary>
    private long m_position;

    public WindowStream(Stream inner, long start, long length, bool ownsInner)
    {
        if (start < 0 || length < 0 || start + length > inner.Length) throw new ArgumentOutOfRangeException(nameof(length), "the window lies outside the stream");
        m_inner = inner;
        m_start = start;
        m_length = length;
        m_ownsInner = ownsInner;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => m_length;

    public override long Position
    {
        get => m_position;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            m_position = value;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var left = m_length - m_position;
        if (left <= 0) return 0;
        // The cast cannot overflow, since left is smaller than an int length here.
        if (buffer.Length > left) buffer = buffer[..(int)left];
        // Set before each read, because other users of the inner stream may have moved it.
        m_inner.Position = m_start + m_position;
        var n = m_inner.Read(buffer);
        // Advances by what was read, which may be less than asked.
        m_position += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        // From the end, offset -10 in a window of 100 gives 90; a negative result throws in the
        // setter.
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => m_position + offset,
            _ => m_length + offset,
        };
        return m_position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && m_ownsInner) m_inner.Dispose();
        base.Dispose(disposing);
    }
}

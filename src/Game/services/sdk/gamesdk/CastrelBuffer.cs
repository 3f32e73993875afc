using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace Brivo;

/// <summary>Byte-order and text routines of the record codec: big-endian integers, UTF-8 texts.</summary>
public static class ByteConverter
{
    public static byte[] ReverseEndian(byte[] bytes)
    {
        if (BitConverter.IsLittleEndian) Array.Reverse(bytes);
        return bytes;
    }

    public static byte[]? String2Bytes(string? s) => s is null ? null : Encoding.UTF8.GetBytes(s);

    public static string Bytes2String(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}

/// <summary>A failure inside the codec; <see cref="CastrelBufferBase.Encode(out byte[])"/> and Decode turn it into false.</summary>
public sealed class CastrelBufferException(string message) : Exception(message);

/// <summary>
/// A record that crosses to the SDK's native libraries: the plain concatenation of its <see cref="BeforeEncode"/>
/// prefix and its <see cref="WriteTo"/> fields, big-endian, with no header, tags or lengths.
/// </summary>
public abstract class CastrelBufferBase
{
    public abstract void WriteTo(CastrelBufferWriter writer);

    public abstract void ReadFrom(CastrelBufferReader reader);

    public virtual void BeforeEncode(CastrelBufferWriter writer) { }

    public virtual void BeforeDecode(CastrelBufferReader reader) { }

    public bool Encode(out byte[]? buffer)
    {
        try
        {
            var writer = new CastrelBufferWriter();
            BeforeEncode(writer);
            WriteTo(writer);
            buffer = writer.GetBufferData();
            return true;
        }
        catch (Exception)
        {
            buffer = null;
            return false;
        }
    }

    public bool Encode(CastrelBufferWriter? writer)
    {
        if (writer is null) return false;
        try
        {
            BeforeEncode(writer);
            WriteTo(writer);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public bool Decode(byte[]? data)
    {
        if (data is null) return false;
        if (data.Length == 0) return true;
        return Decode(new CastrelBufferReader(data));
    }

    public bool Decode(CastrelBufferReader? reader)
    {
        if (reader is null) return false;
        try
        {
            BeforeDecode(reader);
            ReadFrom(reader);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}

/// <summary>A record that starts with a 32-bit action code.</summary>
public abstract class ActionBufferBase : CastrelBufferBase
{
    protected int action;

    protected ActionBufferBase() { }

    protected ActionBufferBase(int action) => this.action = action;

    public int Action { get => action; set => action = value; }

    public override void BeforeEncode(CastrelBufferWriter writer) => writer.Write(action);

    public override void BeforeDecode(CastrelBufferReader reader) => reader.Read(ref action);
}

/// <summary>An action code alone: four bytes.</summary>
public sealed class Action : ActionBufferBase
{
    public Action() : base(0) { }

    public Action(int action) : base(action) { }

    public override void WriteTo(CastrelBufferWriter writer) { }

    public override void ReadFrom(CastrelBufferReader reader) { }
}

/// <summary>Makes the fresh values the generic read decodes into.</summary>
public static class BasicClassTypeUtil
{
    public static object? CreateObject(Type type) => type == typeof(string) ? "" : Activator.CreateInstance(type);

    public static T CreateObject<T>() => (T)CreateObject(typeof(T))!;

    public static object? CreateListItem(Type listType)
    {
        var args = listType.GetGenericArguments();
        return args.Length == 0 ? null : CreateObject(args[0]);
    }
}

/// <summary>
/// Writes records: every write makes room first and appends big-endian at the end. The writer owns a growable
/// buffer, or appends to a stream the caller owns.
/// </summary>
public class CastrelBufferWriter
{
    public const int DefaultCapacity = 128;

    // Texts up to this length are encoded straight into the buffer after making room for their longest encoding.
    private const int MaxInPlaceText = 1 << 16;

    private readonly MemoryStream? stream;
    private byte[] m_buffer;
    private int m_length;

    public CastrelBufferWriter() : this(DefaultCapacity) { }

    public CastrelBufferWriter(int capacity) => m_buffer = new byte[Math.Max(0, capacity)];

    /// <summary>Writes into a stream the caller owns (and may rewind to reuse).</summary>
    public CastrelBufferWriter(MemoryStream stream)
    {
        this.stream = stream;
        m_buffer = [];
    }

    /// <summary>The bytes written so far.</summary>
    public int Length => stream is null ? m_length : (int)stream.Position;

    public int Capacity => stream?.Capacity ?? m_buffer.Length;

    /// <summary>Starts again at the beginning, keeping the buffer (one writer for many records).</summary>
    public void Reset()
    {
        if (stream is null) m_length = 0;
        else stream.SetLength(stream.Position = 0);
    }

    private void Reserve(int n)
    {
        if (stream is not null)
        {
            long c = stream.Capacity, l = stream.Length;
            if (c - l < n) stream.Capacity = (int)((c + n) * 2);
            return;
        }
        if (m_buffer.Length - m_length < n) Grow(n);
    }

    /// <summary>Room for n bytes at the end of the owned buffer; the caller fills them.</summary>
    private Span<byte> Next(int n)
    {
        if (m_buffer.Length - m_length < n) Grow(n);
        var span = m_buffer.AsSpan(m_length, n);
        m_length += n;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int n) => Array.Resize(ref m_buffer, (m_buffer.Length + n) * 2);

    // The fixed-width writes store straight into the owned buffer when it has room. A writer over a caller's
    // stream keeps an empty buffer, so it never has room and always takes the slow path, which tells the two apart.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref byte At(byte[] buffer, int index) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), (nint)(uint)index);

    public void Write(bool b) => Write(b ? (byte)1 : (byte)0);

    public void Write(byte c)
    {
        if (stream is not null) Put([c]);
        else Next(1)[0] = c;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(short s)
    {
        var buf = m_buffer;
        int n = m_length;
        if (buf.Length - n >= 2)
        {
            Unsafe.WriteUnaligned(ref At(buf, n), BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(s) : s);
            m_length = n + 2;
        }
        else WriteSlow(s);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(short s)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(b, s);
        Put(b);
    }

    public void Write(ushort s) => Write(unchecked((short)s));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(int i)
    {
        var buf = m_buffer;
        int n = m_length;
        if (buf.Length - n >= 4)
        {
            Unsafe.WriteUnaligned(ref At(buf, n), BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(i) : i);
            m_length = n + 4;
        }
        else WriteSlow(i);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(int i)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, i);
        Put(b);
    }

    public void Write(uint i) => Write(unchecked((int)i));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(long l)
    {
        var buf = m_buffer;
        int n = m_length;
        if (buf.Length - n >= 8)
        {
            Unsafe.WriteUnaligned(ref At(buf, n), BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(l) : l);
            m_length = n + 8;
        }
        else WriteSlow(l);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(long l)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(b, l);
        Put(b);
    }

    public void Write(ulong l) => Write(unchecked((long)l));

    private void Put(ReadOnlySpan<byte> bytes)
    {
        if (stream is null)
        {
            bytes.CopyTo(Next(bytes.Length));
            return;
        }
        Reserve(bytes.Length);
        stream.Write(bytes);
    }

    public void Write(byte[]? buffer) => Write(buffer, -1);

    public void Write(byte[]? buffer, int len)
    {
        if (buffer is null)
        {
            Write(0);
            return;
        }
        if (len == -1) len = buffer.Length;
        Write(len);
        if (len > 0) Put(buffer.AsSpan(0, len));
    }

    public void Write(string? s)
    {
        if (s is null)
        {
            Write(0);
            return;
        }
        var buf = m_buffer;
        int n = m_length;
        // With room for the longest encoding of the text, it is encoded in place and its count written in front.
        if (buf.Length - n - 4 >= s.Length * 3L)
        {
            // The transcoder itself, replacing unpaired surrogates as Encoding.UTF8 does.
            Utf8.FromUtf16(s, buf.AsSpan(n + 4), out _, out int written);
            Unsafe.WriteUnaligned(ref At(buf, n), BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(written) : written);
            m_length = n + 4 + written;
            return;
        }
        WriteSlow(s);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(string s)
    {
        if (stream is null && s.Length <= MaxInPlaceText)
        {
            Grow(4 + s.Length * 3);
            Write(s);
            return;
        }
        int n = Encoding.UTF8.GetByteCount(s);
        Reserve(n + 4);
        Write(n);
        if (n == 0) return;
        if (stream is null) Encoding.UTF8.GetBytes(s, Next(n));
        else stream.Write(Encoding.UTF8.GetBytes(s));
    }

    public void Write<T>(List<T>? v)
    {
        int count = v is null ? 0 : v.Count;
        Write(count);
        for (int i = 0; i < count; i++) Write((object?)v![i]);
    }

    public void Write<T>(List<T>? v, int count)
    {
        Write(count);
        if (v is null || count < 1) return;
        for (int i = 0; i < count; i++) Write((object?)v[i]);
    }

    public void Write<K, V>(Dictionary<K, V>? d) where K : notnull
    {
        if (d is null)
        {
            Write(0);
            return;
        }
        Write(d.Count);
        foreach (var (k, val) in d)
        {
            Write((object?)k);
            Write((object?)val);
        }
    }

    // Inlined, so a record that holds a sealed record type has its nested calls bound directly.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(CastrelBufferBase? ab)
    {
        if (ab is null) return;
        ab.BeforeEncode(this);
        ab.WriteTo(this);
    }

    /// <summary>The generic value encoding, chosen by the value's run-time kind.</summary>
    public void Write(object? o)
    {
        switch (o)
        {
            case null: throw new NullReferenceException("write object error: a null value");
            case byte b: Write(b); break;
            case bool b: Write(b); break;
            case short s: Write(s); break;
            case ushort s: Write((int)s); break;
            case int i: Write(i); break;
            case uint i: Write((long)i); break;
            case long l: Write(l); break;
            case ulong l: Write(l); break;
            case string s: Write(s); break;
            case CastrelBufferBase r: Write(r); break;
            case byte[] a: Write(a); break;
            case Enum e: Write((int)Convert.ToInt64(e)); break;
            default: throw new CastrelBufferException("write object error: unsupport type. " + o.GetType().FullName + "\n");
        }
    }

    public byte[] GetBufferData() => stream is null ? m_buffer.AsSpan(0, m_length).ToArray() : stream.GetBuffer().AsSpan(0, (int)stream.Position).ToArray();
}

/// <summary>
/// Reads records back. A typed read at or past the end returns the zero value and leaves the destination and
/// the position alone; a read that starts inside the buffer and runs out fails.
/// </summary>
public class CastrelBufferReader
{
    private byte[]? buffer;
    private int position;

    public CastrelBufferReader() { }

    public CastrelBufferReader(byte[]? buffer) => this.buffer = buffer;

    public int Position => position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsEof() => buffer is not { } b || position >= b.Length;

    public void Reset()
    {
        buffer = null;
        position = 0;
    }

    /// <summary>Points the reader at another buffer from its start (reuse across decodings).</summary>
    public void Reset(byte[]? data)
    {
        buffer = data;
        position = 0;
    }

    public void ResetPosition() => position = 0;

    private int Remaining => buffer is null ? 0 : buffer.Length - position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int n)
    {
        var b = buffer!;
        int p = position;
        if ((uint)n > (uint)(b.Length - p)) ThrowPastEnd(n, b.Length - p);
        position = p + n;
        return new ReadOnlySpan<byte>(b, p, n);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowPastEnd(int n, int left) =>
        throw new CastrelBufferException($"read past the end: {n} bytes wanted, {left} left");

    // The fixed-width reads take the n bytes straight from the buffer when that many remain; otherwise the slow
    // path tells the end of the buffer (nothing read) from a value cut short (a failure).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Has(int n, out byte[] b, out int p)
    {
        b = buffer!;
        p = position;
        return b is not null && b.Length - p >= n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref byte At(byte[] b, int p) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b), (nint)(uint)p);

    /// <summary>Fails when the buffer holds some but fewer than n bytes; at its end, the read is simply empty.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void NotAtEnd(int n)
    {
        if (!IsEof()) ThrowPastEnd(n, buffer!.Length - position);
    }

    public bool Read(ref bool b)
    {
        if (IsEof()) return false;
        b = Take(1)[0] != 0;
        return b;
    }

    public byte Read(ref byte c)
    {
        if (IsEof()) return 0;
        c = Take(1)[0];
        return c;
    }

    public short Read(ref short v)
    {
        if (!Has(2, out var b, out int p)) { NotAtEnd(2); return 0; }
        short r = Unsafe.ReadUnaligned<short>(ref At(b, p));
        v = BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(r) : r;
        position = p + 2;
        return v;
    }

    public ushort Read(ref ushort v)
    {
        short s = 0;
        if (!Has(2, out _, out _)) { NotAtEnd(2); return 0; }
        v = unchecked((ushort)Read(ref s));
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Read(ref int v)
    {
        if (!Has(4, out var b, out int p)) { NotAtEnd(4); return 0; }
        int r = Unsafe.ReadUnaligned<int>(ref At(b, p));
        v = BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(r) : r;
        position = p + 4;
        return v;
    }

    public uint Read(ref uint v)
    {
        int i = 0;
        if (!Has(4, out _, out _)) { NotAtEnd(4); return 0u; }
        v = unchecked((uint)Read(ref i));
        return v;
    }

    public long Read(ref long v)
    {
        if (!Has(8, out var b, out int p)) { NotAtEnd(8); return 0L; }
        long r = Unsafe.ReadUnaligned<long>(ref At(b, p));
        v = BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(r) : r;
        position = p + 8;
        return v;
    }

    public ulong Read(ref ulong v)
    {
        long l = 0;
        if (!Has(8, out _, out _)) { NotAtEnd(8); return 0ul; }
        v = unchecked((ulong)Read(ref l));
        return v;
    }

    /// <summary>Reads an enumeration field (a 32-bit integer).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TEnum ReadEnum<TEnum>(ref TEnum v) where TEnum : struct, Enum
    {
        int i = 0;
        if (!Has(4, out _, out _)) { NotAtEnd(4); return default; }
        Read(ref i);
        // The records' enumerations are all 32-bit: reinterpreted without boxing.
        v = Unsafe.SizeOf<TEnum>() == 4 ? Unsafe.As<int, TEnum>(ref i) : (TEnum)Enum.ToObject(typeof(TEnum), i);
        return v;
    }

    public byte[]? Read(ref byte[]? buf)
    {
        int n = 0;
        Read(ref n);
        if (n < 1) return null;
        buf = Take(n).ToArray();
        return buf;
    }

    /// <summary>Reads a count and that many bytes into <paramref name="into"/>, which must be longer; the count, or 0.</summary>
    internal int ReadInto(byte[] into)
    {
        int n = 0;
        Read(ref n);
        if (n < 1) return 0;
        if (n >= into.Length) throw new CastrelBufferException($"a byte array of {n} bytes does not fit {into.Length}");
        Take(n).CopyTo(into);
        return n;
    }

    public string? Read(ref string? s)
    {
        int n = 0;
        Read(ref n);
        if (n < 1) return null;
        s = Encoding.UTF8.GetString(Take(n));
        return s;
    }

    /// <summary>
    /// Reads a nested record in place. One that fails inside (cut short, a bad count) fails the record around it:
    /// the fields after it would otherwise be read from the bytes it left, and the outer record report success with
    /// what it no longer reads back.
    /// </summary>
    public CastrelBufferBase? Read(CastrelBufferBase? ab)
    {
        if (ab is null) return null;
        if (!ab.Decode(this)) throw new CastrelBufferException($"a nested {ab.GetType().Name} is cut short at byte {position}");
        return ab;
    }

    /// <summary>Reads a nested record field in place; the field keeps its instance. A failure inside fails the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Read<T>(ref T? ab) where T : CastrelBufferBase
    {
        if (ab is null) return null;
        if (!ab.Decode(this)) throw new CastrelBufferException($"a nested {ab.GetType().Name} is cut short at byte {position}");
        return ab;
    }

    /// <summary>The generic read of a list field: a null field first gets an empty list.</summary>
    public List<T> Read<T>(ref List<T>? v)
    {
        v ??= new List<T>();
        ReadList(ref v);
        return v;
    }

    /// <summary>The generic read of a map field: a null field first gets an empty map, which a count of 0 leaves.</summary>
    public Dictionary<K, V> Read<K, V>(ref Dictionary<K, V>? m) where K : notnull
    {
        m ??= new Dictionary<K, V>();
        ReadMap(ref m);
        return m;
    }

    /// <summary>Typed list read: the count, then the list cleared and filled with freshly made elements.</summary>
    public List<T> ReadList<T>(ref List<T> l)
    {
        int count = 0;
        Read(ref count);
        CheckCount(count);
        l.Clear();
        for (int i = 0; i < count; i++)
        {
            object? item = BasicClassTypeUtil.CreateListItem(l.GetType());
            item = ReadValue(item, typeof(T));
            l.Add((T)item!);
        }
        return l;
    }

    /// <summary>Map read into a new map; a count below 1 leaves the destination as it was.</summary>
    public Dictionary<K, V>? ReadMap<K, V>(ref Dictionary<K, V> map) where K : notnull
    {
        var fresh = new Dictionary<K, V>();
        int count = 0;
        Read(ref count);
        if (count < 1) return null;
        CheckCount(count);
        for (int i = 0; i < count; i++)
        {
            object? key = ReadValue(BasicClassTypeUtil.CreateObject(typeof(K)), typeof(K));
            object? value = ReadValue(BasicClassTypeUtil.CreateObject(typeof(V)), typeof(V));
            if (key is null) throw new CastrelBufferException("read object error: a map key is empty");
            fresh.Add((K)key, (V)value!);
        }
        map = fresh;
        return fresh;
    }

    /// <summary>Decodes in place into the elements the list already holds, up to the smaller of the count and its length.</summary>
    public int ReadList(IList? list)
    {
        if (list is null) return 0;
        int count = 0;
        Read(ref count);
        return ReadList(list, count);
    }

    public int ReadList(IList? list, int count)
    {
        if (list is null || count < 1) return 0;
        int n = Math.Min(count, list.Count);
        for (int i = 0; i < n; i++)
        {
            var e = list[i];
            list[i] = ReadValue(e, e?.GetType() ?? typeof(object));
        }
        return n;
    }

    // Every element takes at least one byte, so a count beyond what is left is a corrupt record, refused before
    // it makes that many elements.
    private void CheckCount(int count)
    {
        if (count > Remaining) throw new CastrelBufferException($"a count of {count} with {Remaining} bytes left");
    }

    /// <summary>The generic read, chosen by the destination's kind (made fresh when null).</summary>
    public object? ReadValue(object? o, Type type)
    {
        o ??= BasicClassTypeUtil.CreateObject(type) ?? throw new CastrelBufferException("read object error: unsupport type:" + type + " value:");
        switch (o)
        {
            case byte b: return Read(ref b);
            case bool b: return Read(ref b);
            case short s: return Read(ref s);
            case ushort s: return Read(ref s);
            case int i: return Read(ref i);
            case uint i: return Read(ref i);
            case long l: return Read(ref l);
            case Enum e:
            {
                int i = 0;
                if (IsEof()) return e;
                Read(ref i);
                return Enum.ToObject(e.GetType(), i);
            }
            case ulong l: return Read(ref l);
            case string s:
            {
                string? r = s;
                r = Read(ref r);
                return string.IsNullOrEmpty(r) ? null : r;
            }
            case CastrelBufferBase r: return Read(r);
            case Array: return o;
            default:
                var t = o.GetType();
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                    return typeof(CastrelBufferReader).GetMethod(nameof(ReadListBoxed), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                        .MakeGenericMethod(t.GetGenericArguments()[0]).Invoke(this, [o]);
                throw new CastrelBufferException("read object error: unsupport type:" + type + " value:" + o);
        }
    }

    private List<T> ReadListBoxed<T>(List<T> l) => ReadList(ref l);
}

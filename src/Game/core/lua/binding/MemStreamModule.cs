/*
 * Offers scripts a module table for filling and reading a shared message buffer. Each writer hands
 * its byte count and a storing callback to Write, which finds the stream from argument 1, checks
 * the offset in argument 2, runs the callback and returns the next offset. A script builds a
 * message by passing each returned offset to the following writer. readBytes takes a size as its
 * third argument and returns a copy of that range.
 */
using System.Buffers.Binary;
using System.Text;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// The "memstream" built-in: writes little-endian values into a <see cref="LuaMemStream"/> named by its
/// token. Each writer takes (token, offset, value) and returns the offset after the value; a write that
/// would leave the buffer fails with an error instead of touching other memory.
/// </summary>
public static class MemStreamModule
{
    public static int luaopen_memstream(ObjectTranslator t, IntPtr L)
    {
        lua_createtable(L, 0, 16);
        void Add(string name, HostFunction fn) => t.AddFunction(L, name, fn);
        // Signed and unsigned writers of one width store the same bits: -1 and 255 both become the
        // byte 0xFF.
        Add("writeInt8", static (t, L) => Write(L, 1, (s, o) => s[o] = unchecked((byte)LuaValueFactory.ToInteger(L, 3))));
        Add("writeUint8", static (t, L) => Write(L, 1, (s, o) => s[o] = unchecked((byte)LuaValueFactory.ToInteger(L, 3))));
        // Writing 300 at offset 10 stores 2C 01 and returns 12.
        Add("writeInt16", static (t, L) => Write(L, 2, (s, o) => BinaryPrimitives.WriteInt16LittleEndian(s.AsSpan(o), unchecked((short)LuaValueFactory.ToInteger(L, 3)))));
        Add("writeUint16", static (t, L) => Write(L, 2, (s, o) => BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(o), unchecked((ushort)LuaValueFactory.ToInteger(L, 3)))));
        Add("writeInt32", static (t, L) => Write(L, 4, (s, o) => BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(o), unchecked((int)LuaValueFactory.ToInteger(L, 3)))));
        Add("writeUint32", static (t, L) => Write(L, 4, (s, o) => BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(o), unchecked((uint)LuaValueFactory.ToInteger(L, 3)))));
        Add("writeInt64", static (t, L) => Write(L, 8, (s, o) => BinaryPrimitives.WriteInt64LittleEndian(s.AsSpan(o), LuaValueFactory.ToInteger(L, 3))));
        Add("writeUint64", static (t, L) => Write(L, 8, (s, o) => BinaryPrimitives.WriteUInt64LittleEndian(s.AsSpan(o), LuaValueFactory.ToUInt64(L, 3))));
        Add("writeFloat", static (t, L) => Write(L, 4, (s, o) => BinaryPrimitives.WriteSingleLittleEndian(s.AsSpan(o), (float)LuaValueFactory.ToNumber(L, 3))));
        Add("writeDouble", static (t, L) => Write(L, 8, (s, o) => BinaryPrimitives.WriteDoubleLittleEndian(s.AsSpan(o), LuaValueFactory.ToNumber(L, 3))));
        // A string is its bytes and a terminating zero; a blob is a 32-bit length and the bytes.
        Add("writeString", static (t, L) =>
        {
            // The bytes are fetched before Write because the size depends on them. A null counts
            // as empty, leaving just the terminator; "ab" at offset 10 takes three bytes and
            // returns 13.
            var bytes = lua_tobytes(L, 3) ?? [];
            return Write(L, bytes.Length + 1, (s, o) => { bytes.CopyTo(s, o); s[o + bytes.Length] = 0; });
        });
        Add("writeBlob", static (t, L) =>
        {
            var bytes = lua_tobytes(L, 3) ?? [];
            // The length counts the data without its own four bytes: "ab" at offset 10 stores 02
            // 00 00 00, then the two bytes, and returns 16.
            return Write(L, bytes.Length + 4, (s, o) => { BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(o), bytes.Length); bytes.CopyTo(s, o + 4); });
        });
        Add("readBytes", static (t, L) =>
        {
            var stream = Stream(L);
            var offset = (int)LuaValueFactory.ToInteger(L, 2);
            var size = (int)LuaValueFactory.ToInteger(L, 3);
            lua_pushbytes(L, stream.Slice(offset, size));
            return 1;
        });
        return 1;
    }

    /// <summary>
    /// Streams are registered by weak reference, so a token stops working once its stream is
    /// released or collected; the host must keep the stream alive while scripts use it.
    /// </summary>
    private static LuaMemStream Stream(IntPtr L) =>
        LuaMemStream.FromToken(LuaValueFactory.ToUInt64(L, 1)) ?? throw new ArgumentException("not a memory stream token");

    private static int Write(IntPtr L, int size, Action<byte[], int> write)
    {
        var stream = Stream(L);
        var offset = LuaValueFactory.ToInteger(L, 2);
        // The offset is compared as a long first, so the cast to int cannot turn 4294967296 into
        // 0. Four bytes at 5836 just fit and return 5840; at 5837 they are refused.
        if (offset < 0 || offset > LuaMemStream.BUFFER_MAX || !LuaMemStream.CheckRange((int)offset, size))
            throw new ArgumentOutOfRangeException(nameof(offset), "write of " + size + " bytes at " + offset + " is outside the " + LuaMemStream.BUFFER_MAX + "-byte stream");
        write(stream.m_Datas, (int)offset);
        lua_pushinteger(L, offset + size);
        return 1;
    }
}

/*
 * Exercises the modules that scripts require or call for binary output, unsigned 64-bit arithmetic
 * and the clock. The constructor registers memstream as a builtin, which has to happen before a
 * chunk requires it. Scripts get a token from GetMemStreamPtr instead of the stream itself and
 * pass it to each write, and Dispose releases that token before it closes the environment.
 */
using Ravel;

namespace Game.Tests.Core.Lua;

public sealed class NativeModulesTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly LuaMemStream stream = new();

    public NativeModulesTests() => env.AddBuildin("memstream", MemStreamModule.luaopen_memstream);

    public void Dispose()
    {
        stream.ReleaseMemStreamPtr();
        env.Dispose();
    }

    [Fact]
    public void MemstreamWritesLittleEndianValuesAtTheGivenOffsets()
    {
        env.Global.Set("token", stream.GetMemStreamPtr());
        var r = env.DoString("""
            local ms = require("memstream")
            local o = ms.writeUint16(token, 0, 0x0102)
            o = ms.writeUint64(token, o, 0xFFFFFFFFFFFFFFFF)
            o = ms.writeString(token, o, "hi")
            o = ms.writeBlob(token, o, "a\0b")
            return o
            """);
        // Each write returns the offset after its data: 2 after the uint16, 10 after the uint64,
        // 13 after "hi" with its closing zero, and 20 after the blob, which stores a four-byte
        // length and then its three bytes.
        Assert.Equal(20L, r![0]);
        Assert.Equal(new byte[] { 2, 1, 255, 255, 255, 255, 255, 255, 255, 255, (byte)'h', (byte)'i', 0, 3, 0, 0, 0, (byte)'a', 0, (byte)'b' }, stream.Slice(0, 20));
    }

    [Theory]
    [InlineData(LuaMemStream.BUFFER_MAX - 3, "writeInt32")]
    [InlineData(-1, "writeInt8")]
    [InlineData(LuaMemStream.BUFFER_MAX, "writeUint8")]
    public void AWriteOutsideTheBufferFailsAndTouchesNothing(int offset, string writer)
    {
        env.Global.Set("token", stream.GetMemStreamPtr());
        var r = env.DoString($"return pcall(require('memstream').{writer}, token, {offset}, 7)");
        Assert.Equal(false, r![0]);
        Assert.Contains("outside the 5840-byte stream", (string)r[1]!);
        // The value written is 7, so even a partial write, such as the three bytes that would
        // still fit at BUFFER_MAX - 3, would leave a non-zero byte.
        Assert.All(stream.m_Datas, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0, LuaMemStream.BUFFER_MAX, true)]
    [InlineData(1, LuaMemStream.BUFFER_MAX, false)]
    [InlineData(-1, 2, false)]
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void RangesAreCheckedBeforeAnyCopy(int offset, int size, bool ok)
    {
        // int.MaxValue added to itself wraps to -2 in int arithmetic, so a plain comparison of
        // offset + size with the limit would let the last case through.
        Assert.Equal(ok, LuaMemStream.CheckRange(offset, size));
        if (!ok) Assert.Throws<ArgumentOutOfRangeException>(() => stream.Slice(offset, size));
    }

    [Fact]
    public void ATokenNoStreamHandedOutIsRefused()
    {
        var r = env.DoString("return pcall(require('memstream').writeInt8, 123456789, 0, 1)");
        Assert.Equal(false, r![0]);
    }

    [Fact]
    public void Uint64ReadsTheBitsAsUnsigned()
    {
        // Lua holds the big literal as the signed integer -1, and the helpers read the same 64
        // bits as 18446744073709551615, hence the remainder 5. Text that is no number parses to
        // nil.
        var r = env.DoString("""
            local big = 0xFFFFFFFFFFFFFFFF
            return uint64.tostring(big), uint64.compare(big, 1), uint64.divide(big, 2) == 0x7FFFFFFFFFFFFFFF,
                   uint64.remainder(big, 10), uint64.parse("18446744073709551615") == big, uint64.parse("x")
            """);
        Assert.Equal(new object?[] { "18446744073709551615", 1L, true, 5L, true, null }, r);
    }

    [Fact]
    public void SocketCoreOffersTheClock()
    {
        Assert.Equal("number", env.DoString("return type(require('socket.core').gettime())")![0]);
    }
}

/*
 * Writes messages into a Bundle and compares the finished streams, as hex, with bytes worked out
 * by hand. Row picks a message from the built-in table by its unique name, and Streams finishes
 * the bundle before reading it.
 */
using Game.Net;

namespace Game.Tests.Net;

public class BundleTests
{
    private static Message Row(string name) => Messages.builtinRows().Single(r => r.msg.name == name).msg;

    private static string[] Streams(Bundle b)
    {
        b.fini(true);
        return b.streamList.Select(s => Convert.ToHexString(s.data(), 0, s.wpos)).ToArray();
    }

    [Fact]
    public void FixedAndVariableMessagesAreFramedByTheirLengthRule()
    {
        var b = new Bundle();
        b.newMessage(Row("Loginapp_onClientActiveTick"));
        b.newMessage(Row("Baseapp_logoutBaseapp"));
        b.writeUint64(7);
        b.writeInt32(9);
        b.newMessage(Row("Loginapp_reqAccountResetPassword"));
        b.writeString("ab");
        // Ids are little-endian. The first two messages go out without a length; the third has
        // length 3, for 'a', 'b' and a closing zero byte.
        Assert.Equal(["0B00", "1800" + "0700000000000000" + "09000000", "0C00" + "0300" + "616200"], Streams(b));
    }

    [Fact]
    public void ABodyThatCrossesItsStreamContinuesInTheNextWithTheWholeLengthInTheFirst()
    {
        var b = new Bundle();
        b.newMessage(Row("Baseapp_onUpdateDataFromClient"));
        for (var i = 0; i < 1500; i++) b.writeInt32(i);
        var streams = Streams(b);
        Assert.Equal(2, streams.Length);
        Assert.StartsWith("1D00" + "7017", streams[0]); // 6000 = 0x1770
        // The 4-byte header and 1459 ints fill 5840 bytes, leaving 41 ints, 164 bytes.
        Assert.Equal((5840 - 4) / 4 * 4 + 4, streams[0].Length / 2);
        Assert.Equal(6000 - (5840 - 4), streams[1].Length / 2);
    }

    [Fact]
    public void TheEmptyReloginConfirmationCarriesALengthOfZero()
    {
        var b = new Bundle();
        b.newMessage(Row("Baseapp_doReloginBaseapp"));
        Assert.Equal(["1A000000"], Streams(b));
    }
}

/*
 * Pins the built-in message table: the row count of its client, loginapp and baseapp maps, and the
 * lengths and argument lists of a few rows. Ids are unique only inside one map, so a lookup by id
 * uses the client table or names the map as well.
 */
using Game.Net;

namespace Game.Tests.Net;

public class MessagesTests
{
    [Fact]
    public void TheTableHoldsEveryMessageOnceInItsOwnIdSpace()
    {
        var rows = Messages.builtinRows().ToList();
        // The three counts below add up to the same number, 91 + 9 + 15 = 115, so no name is
        // shared between these maps.
        Assert.Equal(115, rows.Select(r => r.msg.name).Distinct().Count());
        Assert.Equal(91, rows.Count(r => r.map == "client"));
        Assert.Equal(9, rows.Count(r => r.map == "loginapp"));
        Assert.Equal(15, rows.Count(r => r.map == "baseapp"));
        foreach (var map in new[] { "client", "loginapp", "baseapp" })
            Assert.Equal(rows.Count(r => r.map == map), rows.Where(r => r.map == map).Select(r => r.msg.id).Distinct().Count());

        var client = Messages.builtinClientTable();
        // Id 8 stands for one message in the client map and for another in the loginapp map.
        Assert.Equal("Client_onReloginBaseappFailed", client[8].name);
        Assert.Equal("Loginapp_importServerErrorsDescr", rows.Single(r => r.map == "loginapp" && r.msg.id == 8).msg.name);
        Assert.False(client.ContainsKey(513));
        Assert.False(client.ContainsKey(520));
        Assert.Equal(5, client[524].msglen);
        Assert.Equal(12, rows.Single(r => r.msg.name == "Baseapp_logoutBaseapp").msg.msglen);
    }

    [Theory]
    [InlineData(8, 0, new byte[] { 3 })]
    [InlineData(13, 0, new byte[] { 13, 13, 13 })]
    [InlineData(504, 0, new byte[] { 5, 8, 1 })]
    [InlineData(514, 0, new byte[] { 7, 7, 4, 1 })]
    [InlineData(521, -1, new byte[0])]
    public void ClientRowsDeclareTheirArguments(int id, int argsType, byte[] argtypes)
    {
        var row = Messages.builtinClientTable()[(ushort)id];
        Assert.Equal(argsType, row.argsType);
        Assert.Equal(argtypes, row.argtypes);
    }
}

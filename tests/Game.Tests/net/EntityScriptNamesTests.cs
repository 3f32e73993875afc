/*
 * Checks that Lua scripts reach the connection and entity classes under names starting with
 * KBEngine, can build them and can fill them. The lookup tests ask LuaExposure.Find for a type and
 * never use the Lua environment. The others run Lua text in it and examine the objects, converted
 * tables or exceptions that come back. xUnit builds a new instance for each test case, so every
 * case has its own LuaEnv, which Dispose ends.
 */
using Game.Net;
using Ravel;

namespace Game.Tests.Net;

/// <summary>The connection and entity classes as the scripts reach them.</summary>
public sealed class EntityScriptNamesTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("KBEngine.KBEngineApp", typeof(KBEngineApp))]
    [InlineData("KBEngine.KBEngineArgs", typeof(KBEngineArgs))]
    [InlineData("KBEngine.KBEngineAppThread", typeof(KBEngineAppThread))]
    [InlineData("KBEngine.Event", typeof(Event))]
    [InlineData("KBEngine.Dbg", typeof(Dbg))]
    [InlineData("KBEngine.DEBUGLEVEL", typeof(DEBUGLEVEL))]
    [InlineData("KBEngine.KBEngineApp.CLIENT_TYPE", typeof(KBEngineApp.CLIENT_TYPE))]
    [InlineData("KBEngine.KBEngineApp.NETWORK_ENCRYPT_TYPE", typeof(KBEngineApp.NETWORK_ENCRYPT_TYPE))]
    [InlineData("KBEngine.Messages", typeof(Messages))]
    [InlineData("KBEngine.Message", typeof(Message))]
    [InlineData("KBEngine.Message_Client_onEntityEnterWorld", typeof(Message_Client_onEntityEnterWorld))]
    [InlineData("KBEngine.MemoryStream", typeof(Game.Net.MemoryStream))]
    [InlineData("KBEngine.Bundle", typeof(Bundle))]
    [InlineData("KBEngine.Entity", typeof(Game.Net.Entity))]
    [InlineData("KBEngine.EntityCommon", typeof(EntityCommon))]
    [InlineData("KBEngine.Avatar", typeof(Avatar))]
    [InlineData("KBEngine.AvatarMirror", typeof(AvatarMirror))]
    [InlineData("KBEngine.Npc", typeof(Npc))]
    [InlineData("KBEngine.Teleporter", typeof(Teleporter))]
    [InlineData("KBEngine.Creation", typeof(Creation))]
    [InlineData("KBEngine.LuaEntityDef", typeof(LuaEntityDef))]
    [InlineData("KBEngine.EntityTypes", typeof(EntityTypes))]
    [InlineData("KBEngine.UINT8", typeof(UINT8))]
    [InlineData("KBEngine.ITEM_VAL", typeof(ITEM_VAL))]
    [InlineData("KBEngine.ITEMID_LIST", typeof(ITEMID_LIST))]
    public void TheScriptsReachTheClassUnderItsKBEngineName(string name, Type type) => Assert.Equal(type, LuaExposure.Find(name));

    [Fact]
    public void EveryDefinitionTypeAndMessageHandlerClassIsReachable()
    {
        // Walking the definition lists means that a type added to one of them is checked here
        // without a change to the test.
        foreach (var t in EntityDefTypes.Aliases.Concat(EntityDefTypes.Records).Concat(EntityDefTypes.Lists))
            Assert.Equal(t, LuaExposure.Find("KBEngine." + t.Name));
        // Counts only the Message subclasses whose exposed name leads back to that same type, so a
        // handler that is missing or shadowed lowers the number. Adding a reachable handler class
        // means raising 115.
        Assert.Equal(115, typeof(Message).Assembly.GetTypes().Count(t => t.IsSubclassOf(typeof(Message)) && LuaExposure.Find("KBEngine." + t.Name) == t));
    }

    [Fact]
    public void ScriptsMakeRecordsAndAliasesAndFillThem()
    {
        // VECTOR3 is built but not returned, so for it the test shows only that the constructor
        // call raises no error.
        var r = env.DoString("""
            local item = CS.KBEngine.ITEM_VAL()
            item.itemId = 7
            local level = CS.KBEngine.LEVEL()
            local v = CS.KBEngine.VECTOR3()
            return item, level, CS.KBEngine.UINT8.MaxValue
            """)!;
        Assert.Equal(7u, Assert.IsType<ITEM_VAL>(r[0]).itemId);
        Assert.Equal(0u, (uint)Assert.IsType<LEVEL>(r[1]));
        // A Lua integer comes back boxed as a long, so the expected value has to be a long too.
        Assert.Equal(255L, r[2]);
    }

    [Fact]
    public void ALuaTableConvertsIntoARecordByFieldNameAndIntoAListTypeInOrder()
    {
        var r = env.DoString("return { itemId = 3, attrJson = 'x', unknown = 1 }, { 5, 6, 7 }")!;
        var item = ((LuaTable)r[0]!).Cast<ITEM_VAL>();
        // The key unknown matches no field and is passed over; itemNum has no key in the table and
        // stays 0.
        Assert.Equal((3u, "x", 0u), (item.itemId, item.attrJson, item.itemNum));
        Assert.Equal([5u, 6u, 7u], ((LuaTable)r[1]!).Cast<ITEMID_LIST>());
        var bag = env.DoString("return { bagType = 2 }")![0] as LuaTable;
        var info = bag!.Cast<BAG_INFO>();
        Assert.Equal(2, info.bagType);
        // The table has no itemsList key, yet the list must exist and be empty: Assert.Empty fails
        // on null.
        Assert.Empty(info.itemsList);
    }

    /// <summary>
    /// UINT8, LEVEL and ITEM_VAL refuse even a single number, unlike GUILD_JOB in the next test.
    /// </summary>
    [Theory]
    [InlineData("CS.KBEngine.UINT8(1, 2)", "invalid arguments to KBEngine.UINT8 constructor!")]
    [InlineData("CS.KBEngine.ITEM_VAL(1)", "invalid arguments to KBEngine.ITEM_VAL constructor!")]
    [InlineData("CS.KBEngine.UINT8(3)", "invalid arguments to KBEngine.UINT8 constructor!")]
    [InlineData("CS.KBEngine.LEVEL(7)", "invalid arguments to KBEngine.LEVEL constructor!")]
    public void AConstructorCallMatchingNoConstructorNamesTheType(string call, string message)
    {
        var ex = Assert.ThrowsAny<Exception>(() => env.DoString("return " + call));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void AGuildTypeTakesItsValueAsAConstructorArgument()
    {
        var r = env.DoString("return CS.KBEngine.GUILD_JOB(3), CS.KBEngine.GUILD_JOB()")!;
        Assert.Equal((byte)3, (byte)Assert.IsType<GUILD_JOB>(r[0]));
        Assert.Equal((byte)0, (byte)Assert.IsType<GUILD_JOB>(r[1]));
    }
}

/*
 * Runs small Lua tables behind the typed player data interface and checks what the client sees
 * when a function or field is present, absent or failing. The constructor starts a Lua environment
 * with an empty GameMain.lua, and Table then defines the global g_DataUserInfoManager and returns
 * the wrapper the client finds for it. The manager is static and holds on to script objects, so
 * Dispose resets it before the Lua environment goes away.
 */
using Game.Core;
using Game.Util;
using Game.Tests.Core.Lua;

namespace Game.Tests.Core.Data;

/// <summary>
/// The scripts' player data through its typed interface: what the table defines is the scripts' answer; a function it
/// does not define answers as the client does without any table, a field it has not set reads as zero, and a
/// function that fails still fails.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerDataBridgeTests : IDisposable
{
    private readonly LuaManagerFixture m_lua = new();
    private readonly Ravel.LuaEnv m_env;

    public PlayerDataBridgeTests()
    {
        m_lua.Write("GameMain.lua", "return {}");
        m_env = m_lua.Start().GetRavelEnv()!;
        DataUserInfoManager.ResetForTests();
    }

    public void Dispose()
    {
        DataUserInfoManager.ResetForTests();
        m_lua.Dispose();
    }

    /// <summary>
    /// The global is set before the manager is reset, so that the fresh instance looks up this
    /// table and not one found earlier.
    /// </summary>
    private LuaDataUserInfoManager Table(string lua)
    {
        m_env.DoString("g_DataUserInfoManager = " + lua);
        DataUserInfoManager.ResetForTests();
        return DataUserInfoManager.Instance.luaDataUserInfoManager!;
    }

    [Theory]
    [InlineData("{}", true, true, false, 0u, 0)]
    [InlineData("{ PlayCinema = function(self, id) end }", true, true, false, 0u, 0)]
    [InlineData("""
        { IsCurrentBaitEmpty = function() return false end, CanGatherCollectEntity = function(self, id) return id == 5 end,
          IsTeammate = function(self, gbId) return gbId == 7 end, GetTeamInfoAttr = function(self, name) return 9 end,
          GetMusicIdByGameSceneType = function(self, t) return 85000002 end }
        """, false, false, true, 9u, 85000002)]
    public void AFunctionTheTableLacksGivesTheClientsOwnAnswer(string table, bool baitEmpty, bool canGather, bool teammate, uint teamAttr, int music)
    {
        var data = Table(table);
        Assert.Equal(baitEmpty, data.IsCurrentBaitEmpty());
        // Id 3 tells the rows apart: the last table allows only 5 and answers false, where the
        // client's own answer is true.
        Assert.Equal(canGather, data.CanGatherCollectEntity(3));
        Assert.Equal(teammate, data.IsTeammate(7));
        Assert.Equal(teamAttr, data.GetTeamInfoAttr("autoMatch"));
        Assert.Equal(music, data.GetMusicIdByGameSceneType(GameSceneType.ST_In_Dungeon));
        Assert.Null(data.GetTeammateInfoByGbid(7));
        Assert.Equal(0, data.m_currentCollectEntityId);
        Assert.Equal(0L, data.m_collectEndServerTime);
        Assert.Equal(0, data.m_curWeatherType);
        // A field the table never had can still be written, and it reads back what was written.
        data.m_currentCollectEntityId = 12;
        Assert.Equal(12, data.m_currentCollectEntityId);
        // Neither call may throw, although only one row's table has PlayCinema and none has
        // AddLoadLimitTaskId.
        data.PlayCinema(10002);
        data.AddLoadLimitTaskId(3);
    }

    [Fact]
    public void AFunctionThatFailsStillReportsItsError()
    {
        // Only a missing function falls back to the client's answer; an error raised inside an
        // existing one has to surface.
        var data = Table("{ IsBossInView = function() error('broken') end }");
        Assert.Throws<Ravel.LuaException>(() => data.IsBossInView(1));
    }
}

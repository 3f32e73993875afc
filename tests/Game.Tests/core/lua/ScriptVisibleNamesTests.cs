/*
 * Runs short Lua chunks against the host classes exposed under `CS` and checks what comes back in
 * the result array of `DoString`. The two large theories build their chunks from the rows of
 * `ScriptVisibleNames`, while the rows of `Members` hold complete chunks with their expected first
 * result. The remaining tests cover enumeration identity, construction, unknown members, the
 * registry tables behind class lookup, and casting a Lua table to typed host views. Lua state
 * starts afresh for each case, but a chunk that writes a host static changes it for the whole
 * process.
 */
using Game.Core;
using Game.Util;
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>What a script sees of the host from a fresh environment: its classes by name, their constants, their enumerations.</summary>
/// <remarks>Runs with the tests that put the process's statics back, so that no reset lands while a class is looked up.</remarks>
[Collection(GlobalStateCollection.Name)]
public sealed class ScriptVisibleNamesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each row gets its own
    /// environment. The metatable test depends on that, because it needs a class that no earlier
    /// chunk has looked up.
    /// </summary>
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// `MemberData` looks the name up on the test class itself, so the shared table has to be
    /// forwarded by a static member here.
    /// </summary>
    public static TheoryData<string, Type> Types => ScriptVisibleNames.Types;

    public static TheoryData<string, object> Constants => ScriptVisibleNames.Constants;

    /// <summary>
    /// The name is pasted into the chunk, so "KBEngine.Entity" runs as `return
    /// typeof(CS.KBEngine.Entity)` and must yield `Game.Net.Entity`.
    /// </summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void EveryScriptVisibleNameImportsItsClass(string name, Type expected)
    {
        var r = env.DoString("return typeof(CS." + name + ")");
        Assert.NotNull(r);
        // Compares by reference, so a base class or a class of the same name in another namespace
        // fails the row.
        Assert.Same(expected, r[0]);
    }

    [Theory]
    [MemberData(nameof(Constants))]
    public void EveryScriptVisibleConstantHasTheHostValue(string name, object expected)
    {
        var r = env.DoString("return CS." + name);
        Assert.NotNull(r);
        // Lua integers come back as 64-bit numbers, its numbers as doubles; enumeration values as themselves.
        var actual = r[0];
        // Boxed numbers of different types are not equal: a host `int` 5 comes back as the `long`
        // 5 and has to be converted first. Strings are compared as they are, and so are
        // enumerations on either side, so a plain number cannot stand in for an enumeration value.
        // A numeric constant that reads as nil fails in `ChangeType`, which rejects null for a
        // value type.
        if (expected is IConvertible && expected is not string && expected is not Enum && actual is not Enum)
            actual = Convert.ChangeType(actual, expected.GetType(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, actual);
    }

    /// <summary>Members the scripts use, each through the class the scripts reach it by.</summary>
    public static TheoryData<string, object> Members => new()
    {
        { "return CS.LoadingConfigManager.Instance:IsUseAB()", true },
        { "return CS.MainStart.ABSubPath .. CS.MainStart.LuaSubPath .. CS.MainStart.ConfigSubPath .. CS.MainStart.FmodSubPath", "AssetBundlesLuaconfigsfmod" },
        { "return CS.MainStart.InnerABMapName .. CS.MainStart.PatchedABListName .. CS.MainStart.PatchedFileMD5ListName", "innerabmap.txtpatchedablist.txtpatchedfilemd5list.txt" },
        { "return CS.MainStart.VERSION_PATCH .. CS.MainStart.VERSION_LASTRUN_CLIENT_VERSIOJN", "patchVerlastclientVer" },
        { "CS.MainStart.SkipBGL = false return type(CS.MainStart.lebianTwiceDownSize)", "number" },
        { "return CS.Config.NavMeshBuilderSize.y", 150.0 },
        { "return CS.GameConfig.Instance ~= nil and type(CS.GameConfigBase.enableNewbieGuide)", "boolean" },
        { "return CS.GlobalIDConst.MainMenuSysId_Appearance", 18L },
        { "return CS.CommonEnum.GetMarriageWeddingState(3)", CommonEnum.MarriageWeddingState.BaiTang },
        { "return CS.ObjectPoolManager.PoolType.__CastFrom('UI')", ObjectPoolManager.PoolType.UI },
        { "return CS.ObjectPoolManager.PoolType.__CastFrom(2)", ObjectPoolManager.PoolType.Particle },
        { "return CS.MyUtils.GetGameSceneTypeInt(CS.GameSceneType.ST_In_Login)", 101L },
        { "return CS.MyUtils.GetGameSceneTypeInt('ST_In_CreateRole')", 103L },
        { "return CS.Counter():Remove()", true },
        { "return CS.DataLevelSendInfo().NeedCreateViewAvatar", true },
        { "return CS.GameSceneManager.SceneName_BigWorld .. CS.GameSceneManager.IsOnAirLand", "world8192-1" },
        { "return CS.GameSceneManager.IsSceneObjectVisible(1)", true },
        { "return CS.RaidDataInfo().NumPerTeam", 5L },
        { "local d = CS.DataUserInfoManager.Instance.CurMainMapNavData return tostring(d.m_passTelepoter) .. d.m_navTelShowWayPathStartIndex", "false-1" },
        { "return CS.ProcessBarArg('bar', 1.5, nil).duration", 1.5 },
        { "return CS.ShowLoginPanelArg(true, false, true).showSelectRole", true },
        { "return CS.GameEndArg().stars", 0L },
        { "return CS.DataUserInfoManager.uiTopCanvas", "UITopCanvas" },
    };

    /// <summary>
    /// Nothing is converted here, so the rows must state the type Lua hands back: 18L for an
    /// integer, 150.0 for a float. Several rows join constants with `..`, so one string checks them
    /// together, and a change to any of them shows up as a different text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void TheMembersTheScriptsUseAreReachable(string chunk, object expected)
    {
        var r = env.DoString(chunk)!;
        Assert.Equal(expected, r[0]);
    }

    /// <summary>
    /// `==` may go through a metamethod, while `rawequal` holds only for the very same userdata.
    /// The constant read from the class table and the value returned by a host call must therefore
    /// be one object in Lua, which also lets scripts use such values as table keys.
    /// </summary>
    [Fact]
    public void AnEnumerationConstantEqualsTheValueAHostCallReturns()
    {
        var r = env.DoString("""
            local T = CS.GameSceneType
            local v = CS.MyUtils.GetSpaceTypeGeneral(0)
            return T.ST_Not_In_Scene == v, T.ST_In_Login == v, rawequal(T.ST_Not_In_Scene, v), v
            """)!;
        // The fourth result crosses back to the host and must equal what the same call returns
        // when made directly.
        Assert.Equal([true, false, true, MyUtils.GetSpaceTypeGeneral(0)], r);
    }

    /// <summary>
    /// Calling the class table like a function runs the constructor. `IsType` demands the exact
    /// class, not one derived from it.
    /// </summary>
    [Fact]
    public void TheRoutineHostIsConstructedFromScripts()
    {
        var r = env.DoString("return CS.GlobalRoutineHost()")!;
        Assert.IsType<GlobalRoutineHost>(r[0]);
    }

    /// <summary>
    /// The rows try an enumeration, two classes, and a class asked for a nested type. The
    /// comparison with nil is made inside Lua, so the chunk returns a boolean.
    /// </summary>
    [Theory]
    [InlineData("CS.GameSceneType.NoSuchValue")]
    [InlineData("CS.Config.NoSuchConstant")]
    [InlineData("CS.CommonEnum.NoSuchEnum")]
    [InlineData("CS.MainStart.NoSuchMember")]
    public void AnUnknownMemberOfAnExposedClassReadsAsNil(string expression)
    {
        var r = env.DoString("return " + expression + " == nil")!;
        Assert.Equal(true, r[0]);
    }

    /// <summary>
    /// Class lookup is lazy: a missing key in one of these registry tables calls the `__index`
    /// function of the shared metatable, which fills the entry in.
    /// </summary>
    [Fact]
    public void TheFourIndexerTablesShareOneMetatableThatInstallsAClassOnItsFirstLookup()
    {
        // The order matters: `before` uses `rawget`, which bypasses `__index`, and must run ahead
        // of the plain read of `GMConst` that triggers the installation. An unknown class has to
        // read as nil instead of raising an error.
        var r = env.DoString("""
            local reg = debug.getregistry()
            local names = { "LuaIndexs", "LuaNewIndexs", "LuaClassIndexs", "LuaClassNewIndexs" }
            local mt = getmetatable(reg.LuaIndexs)
            local shared = type(mt.__index) == "function"
            for _, n in ipairs(names) do shared = shared and getmetatable(reg[n]) == mt end
            -- No script has touched these classes yet.
            local before = rawget(reg.LuaClassIndexs, "GMConst")
            return shared, before == nil, type(reg.LuaClassIndexs.GMConst), type(reg.LuaIndexs.Counter),
                   reg.LuaIndexs.NoSuchClass == nil
            """)!;
        Assert.Equal([true, true, "function", "function", true], r);
    }

    /// <summary>
    /// The functions in the table take `self` first, so the typed view has to pass the table ahead
    /// of the argument; otherwise `id` would not be the number given.
    /// </summary>
    [Fact]
    public void TheDataManagersTypedBridgesServeAFreshEnvironment()
    {
        var r = env.DoString("return { GetTaskRecordState = function(self, id) return id * 2 end, IsTaskFinished = function(self, id) return id == 7 end }")!;
        // The table holds a reference into the environment. `using` releases it when the method
        // ends, before xUnit calls `Dispose` on the test class.
        using var table = (LuaTable)r[0]!;
        var tasks = table.Cast<LuaDataTaskInfoManager>();
        // 21 goes in as `id`, and the script returns 21 * 2 = 42.
        Assert.Equal(42, tasks.GetTaskRecordState(21));
        Assert.True(tasks.IsTaskFinished(7));
        // This table has none of the functions belonging to these two types, so only the creation
        // of the view is checked and nothing is called on it.
        Assert.NotNull(table.Cast<LuaDataUserInfoManager>());
        Assert.NotNull(table.Cast<LuaPEXADataManager>());
    }
}

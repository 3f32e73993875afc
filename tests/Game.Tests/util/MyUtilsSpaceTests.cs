/*
 * Covers the rules tied to space numbers: splitting them, scene types, line numbers, what a player
 * may do in a space, area rules and item kinds. The constructor installs a fake config with a few
 * game-play rows keyed by map id, and the tests pass in space numbers that resolve to those rows.
 * PlayerInfo supplies the player's current space, and Dispose sets it back to giving null along
 * with the saved config.
 */
using Game.Core;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsSpaceTests : IDisposable
{
    private readonly FakeUtilsConfig m_config = new();
    private readonly IMyUtilsConfig m_saved = MyUtils.Config;

    public MyUtilsSpaceTests()
    {
        MyUtils.Config = m_config;
        // The first two values pick the scene type and its detail: 6 and 1 is the main city, 6 and
        // 4 the honor PK preparation.
        m_config.GamePlay[6001] = new GamePlayFields(6, 1, 0, 0, 0, 2, 0, 0, 0, 0, 0);
        m_config.GamePlay[6004] = new GamePlayFields(6, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        m_config.GamePlay[6003] = new GamePlayFields(6, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        m_config.GamePlay[300] = new GamePlayFields(2, 0, 1, 1, 0, 0, 12345, 0, 0, 0, 0);
        m_config.GamePlay[6002] = new GamePlayFields(3, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        // The suffix 2 matches the sixth value in the row of 6001, which is how cross-scene
        // navigation there finds 777.
        m_config.Sheet[("gamePlay_set", "ifCrossSceneRouting_2")] = 777u;
        m_config.Sheet[("gamePlay_set", "gotoTheSameGamePlayID")] = 55u;
    }

    public void Dispose()
    {
        MyUtils.Config = m_saved;
        MyUtils.PlayerInfo = () => null;
    }

    [Theory]
    [InlineData(9999u, 9999u, 9999u)]
    [InlineData(10000u, 1u, 0u)]
    [InlineData(60010003u, 6001u, 3u)]
    [InlineData(0u, 0u, 0u)]
    public void SpaceNumberSplitting(uint space, uint map, uint line)
    {
        Assert.Equal(map, MyUtils.GetMapId(space));
        Assert.Equal(line, MyUtils.GetLineNo(space));
    }

    /// <summary>
    /// 4242 has no row and so counts as not in a scene. 300 and 6002 are below 10000 and serve
    /// directly as map ids.
    /// </summary>
    [Theory]
    [InlineData(60010003u, GameSceneType.ST_In_MainCity, GameSceneType.ST_In_MainCity)]
    [InlineData(60040001u, GameSceneType.ST_In_Line, GameSceneType.ST_In_HonorPK_Prepare)]
    [InlineData(300u, GameSceneType.ST_In_Dungeon, GameSceneType.ST_In_Dungeon_Normal)]
    [InlineData(6002u, GameSceneType.ST_In_SmallWorld, GameSceneType.ST_In_SmallWorld_Attack)]
    [InlineData(4242u, GameSceneType.ST_Not_In_Scene, GameSceneType.ST_Not_In_Scene)]
    public void SceneTypes(uint space, GameSceneType type, GameSceneType detail)
    {
        Assert.Equal(type, MyUtils.GetSpaceType(space));
        Assert.Equal(detail, MyUtils.GetSpaceTypeDetail(space));
    }

    /// <summary>
    /// Of the three maps, only the main city reports its line; 6004 and 6003 give -1 although their
    /// numbers contain one.
    /// </summary>
    [Theory]
    [InlineData(60010003u, 3)]
    [InlineData(60040001u, -1)]
    [InlineData(60030002u, -1)]
    public void MyLineNumber(uint space, int expected)
    {
        MyUtils.PlayerInfo = () => new PlayerSpaceInfo(space, 0, 0, 0, 0);
        Assert.Equal(expected, MyUtils.GetMyLineNo());
    }

    [Fact]
    public void GamePlayPermissions()
    {
        // Query means that the player is asked first, and modal carries the id of the question;
        // the tip stays "0".
        Assert.Equal(GamePlayIfEnterMapType.Query, MyUtils.GetGamePlayAction(60010001, GamePlayActionEnum.CrossSceneNav, out var tips, out var modal));
        Assert.Equal(("0", "777"), (tips, modal));
        Assert.Equal(GamePlayIfEnterMapType.No, MyUtils.GetGamePlayAction(300, GamePlayActionEnum.EnterDungeon, out tips, out _));
        Assert.Equal("12345", tips);
        // For entering the same scene the tip comes from the shared gamePlay_set entry, not from
        // the row of 300.
        Assert.Equal(GamePlayIfEnterMapType.No, MyUtils.GetGamePlayAction(300, GamePlayActionEnum.EnterSameScene, out tips, out _));
        Assert.Equal("55", tips);
        // An unknown map is refused with empty texts, and so is an action outside the enum further
        // down.
        Assert.Equal(GamePlayIfEnterMapType.No, MyUtils.GetGamePlayAction(4242, GamePlayActionEnum.ActivityGo, out tips, out modal));
        Assert.Equal(("", ""), (tips, modal));
        Assert.Equal(GamePlayIfEnterMapType.No, MyUtils.GetGamePlayAction(300, (GamePlayActionEnum)9, out tips, out _));
        Assert.Equal("", tips);
    }

    [Fact]
    public void DoGamePlayActionRunsAsksOrTips()
    {
        var seen = new List<object[]>();
        EventDelegate listener = args => seen.Add(args);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, listener);
        try
        {
            int ran = 0;
            MyUtils.DoGamePlayAction(300, GamePlayActionEnum.ActivityGo, _ => ran++);
            Assert.Equal(1, ran);
            Assert.Empty(seen);
            // A query sends a message with three arguments, the last one the modal id, and does
            // not run the callback by itself.
            MyUtils.DoGamePlayAction(60010001, GamePlayActionEnum.CrossSceneNav, _ => ran++);
            Assert.Equal(3, seen[0].Length);
            Assert.Equal("777", seen[0][2]);
            MyUtils.DoGamePlayAction(300, GamePlayActionEnum.EnterDungeon, _ => ran++);
            // A refusal sends the tip alone. The final count of 1 shows that neither the query nor
            // the refusal ran the action.
            Assert.Equal(new object[] { "12345" }, seen[1]);
            Assert.Equal(1, ran);
        }
        finally { EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, listener); }
    }

    [Fact]
    public void AreaRulesDefaultToAllowed()
    {
        // The first value concerns flying and the second riding: 0 allows and 1 forbids. Area 6
        // has no row, and missing rows mean allowed.
        m_config.Areas[5] = new AreaFields(0, 1);
        Assert.True(MyUtils.IsFlyAllowedInArea(5));
        Assert.False(MyUtils.IsRideAllowedInArea(5));
        Assert.True(MyUtils.IsRideAllowedInArea(6));
        Assert.True(MyUtils.IsAutoDungeon(300));
    }

    [Fact]
    public void ItemKindsByTable()
    {
        // Type 47 in the second place marks a teleport stone. Its neighbour 46 does not, nor does
        // item 11, which has no entry.
        m_config.ItemTypes[9] = (0, 47);
        m_config.ItemTypes[10] = (0, 46);
        // Gear is recognised by a record in its own table, so id 5 is gear but no soul card.
        m_config.Records.Add(("gearBase_gearBase", 5));
        Assert.True(MyUtils.IsTeleportStoneItemId(9));
        Assert.False(MyUtils.IsTeleportStoneItemId(10));
        Assert.False(MyUtils.IsTeleportStoneItemId(11));
        Assert.True(MyUtils.IsGearItemId(5));
        Assert.False(MyUtils.IsSoulCardItemId(5));
    }

    [Fact]
    public void CurrentSpaceForThePlayer()
    {
        // The player query still gives null here, which counts as no space; this relies on Dispose
        // having reset it after earlier tests.
        Assert.Equal(GameSceneDetailType.None, MyUtils.GetCurrentSpaceType());
        MyUtils.PlayerInfo = () => new PlayerSpaceInfo(6002, 0, 0, 1, 1);
        Assert.Equal(GameSceneDetailType.SmallWorldAttack, MyUtils.GetCurrentSpaceType());
        Assert.Throws<FormatException>(() => MyUtils.SpaceInXsReikiPoint(6002));
    }
}

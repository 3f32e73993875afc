/*
 * These tests check how a ViewOccupationPoint shows who holds a point: two score bars, an icon
 * colour and one of three effects. View() builds the view with a small HUD and runs Init, after
 * which the tests send occupation events through EventMgr and read the view's fields. Effects come
 * from the static ViewMonster.FxRequest, which the constructor replaces and Dispose resets, and
 * rows and colours come from table files in the fixture's folder. A last test covers placement on
 * the ground, which a low point keeps retrying.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewOccupationPointTests : IDisposable
{
    /// <summary>
    /// Both the config row's id and the first argument of each event, by which a view recognises
    /// its own point.
    /// </summary>
    private const int Point = 8;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    /// <summary>
    /// The alpha of 0.8 is deliberately not 1, so the colour test can tell that recolouring the
    /// icon keeps its alpha.
    /// </summary>
    private static readonly Color Icon = new(0.5f, 0.5f, 0.5f, 0.8f);

    public ViewOccupationPointTests()
    {
        // Answers at once with an empty object named after the effect id, so no asset has to be
        // loaded.
        ViewMonster.FxRequest = (id, _, _, done) => done(new SceneObject("fx" + id));
        Points(red: 303);
        var colours = new uiConfig_colors();
        // The channels run from 0 to 255 and become 0 to 1 on the icon: row 25 is the blue side's
        // colour, row 26 the red side's.
        colours.m_items[25] = new uiConfig_color { m_Id = 25, m_color = [0, 0, 255] };
        colours.m_items[26] = new uiConfig_color { m_Id = 26, m_color = [255, 0, 0] };
        Table("uiConfig_color.txt", colours);
    }

    public void Dispose()
    {
        ViewMonster.FxRequest = static (_, _, _, done) => done(null);
        m_tables.Dispose();
        m_host.Dispose();
    }

    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    /// <summary>
    /// Rewrites the whole table, so it must be called before View() to count. A red id of 0 means
    /// the point has no red effect.
    /// </summary>
    private void Points(int red) => Table("shenlongpan_occupyPointData.txt", new shenlongpan_occupyPointDatas
    {
        m_items = { [Point] = new shenlongpan_occupyPointData { m_Id = Point, m_noOccupyFx = 301, m_blueOccupyFx = 302, m_redOccupyFx = red } },
    });

    /// <summary>
    /// The three images must hang under "Main" before Init runs, and the tests later read them
    /// through the view's nameScore fields. The default height of 600 lies above 543, so ground
    /// placement stays out of the other tests.
    /// </summary>
    private ViewOccupationPoint View(float share = 500, float height = 600)
    {
        var obj = new SceneObject("point");
        obj.Transform.LocalPosition = new Vector3(0, height, 0);
        var view = obj.Add<ViewOccupationPoint>();
        var hud = new SceneObject("hud");
        var main = new SceneObject("Main", hud.Transform);
        foreach (var name in new[] { "ScoreB", "ScoreR", "PointImg" })
            new SceneObject(name, main.Transform).Add<UiImage>().Color = Icon;
        view.m_hudBarObj = hud;
        view.Init(new EntityCommon { id = 3, pointId = Point, percentage = share }.InWorld());
        m_host.Step(3);
        return view;
    }

    /// <summary>
    /// Needs all three effects to exist, so the test without a red one reads the fields singly.
    /// </summary>
    private static (bool none, bool blue, bool red) Effects(ViewOccupationPoint v) =>
        (v.noOccupyFx!.SelfActive, v.blueOccupyFx!.SelfActive, v.redOccupyFx!.SelfActive);

    /// <summary>
    /// Shares run from 0 to 1000, and the blue bar fills to share / 1000 with red taking the rest.
    /// 999.95 already counts as blue's and 0.05 as red's, so a side wins slightly before the exact
    /// end.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f, "blue")]
    [InlineData(999.95f, 0.99995f, "blue")]
    [InlineData(0.05f, 0.00005f, "red")]
    [InlineData(500f, 0.5f, "none")]
    public void TheShareFillsTheBarsAndPicksTheIconColourAndEffect(float share, float blueFill, string side)
    {
        var view = View();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, [Point, share]);
        Assert.Equal(blueFill, view.nameScoreBlue!.FillAmount, 3);
        Assert.Equal(1 - blueFill, view.nameScoreRed!.FillAmount, 3);
        var expected = side switch { "blue" => new Color(0, 0, 1, Icon.A), "red" => new Color(1, 0, 0, Icon.A), _ => Icon };
        Assert.Equal(expected, view.nameScorePoint!.Color);
        Assert.Equal((side == "none", side == "blue", side == "red"), Effects(view));
        // The event changes only what is displayed; the share taken from the entity stays at 500.
        Assert.Equal(500, view.percentage);
    }

    [Fact]
    public void AnotherPointsShareChangesNothingHere()
    {
        var view = View();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, [Point + 1, 1000f]);
        Assert.Equal((true, false, false), Effects(view));
        Assert.Equal(0.5f, view.nameScoreBlue!.FillAmount);
    }

    /// <summary>
    /// Here no event is sent, so the effect comes from Init alone. A partial share such as 300
    /// belongs to neither side.
    /// </summary>
    [Theory]
    [InlineData(1000f, false, true, false)]
    [InlineData(0f, false, false, true)]
    [InlineData(300f, true, false, false)]
    public void TheFirstEffectFollowsTheEntitysShare(float share, bool none, bool blue, bool red) =>
        Assert.Equal((none, blue, red), Effects(View(share)));

    [Fact]
    public void WithoutARedEffectACaptureDoesNothingButSharesStillSwitch()
    {
        Points(red: 0);
        var view = View(500);
        Assert.Null(view.redOccupyFx);
        Assert.True(view.noOccupyFx!.SelfActive);
        // A capture by side 1 leaves the neutral effect on although the blue one exists, because
        // the red one is missing. The share event that follows does not depend on it and switches
        // to blue.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SHENLONG_OCCUPIED, [Point, 1]);
        Assert.True(view.noOccupyFx.SelfActive);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, [Point, 1000f]);
        Assert.False(view.noOccupyFx.SelfActive);
        Assert.True(view.blueOccupyFx!.SelfActive);
    }

    [Fact]
    public void ACaptureShowsTheWinnersEffect()
    {
        var view = View();
        // The second argument is the winner: 2 shows red and 1 shows blue, each turning the
        // previous effect off.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SHENLONG_OCCUPIED, [Point, 2]);
        Assert.Equal((false, false, true), Effects(view));
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SHENLONG_OCCUPIED, [Point, 1]);
        Assert.Equal((false, true, false), Effects(view));
    }

    // The ground below 543 (here none at all) keeps the placement trying each second, and only while the view lives.
    [Fact]
    public void AHighPointStaysAndALowOneRetriesEachSecondUntilTheViewGoes()
    {
        Assert.Equal(0, View(height: 600).GroundTries);
        var low = View(height: 100);
        // 30 steps of 0.1 s are 3 s, so about one try a second gives 3, with room for one at the
        // start and for rounding.
        m_host.Step(30, 0.1f);
        Assert.InRange(low.GroundTries, 3, 5);
        EngineObject.DestroyNow(low.Object);
        // The count is read after the destruction, and another 3 s must not raise it.
        int tries = low.GroundTries;
        m_host.Step(30, 0.1f);
        Assert.Equal(tries, low.GroundTries);
    }
}

/*
 * Checks how ViewAvatar handles the different kinds of gathering, from start to cancel or success.
 * The constructor replaces the static PickRows lookup with one whose pick type equals the row id,
 * so the number given to Gatherable picks the kind directly. Gatherable registers its view with
 * the shared manager under id 40, the id the player's handlers are then called with. Results are
 * read from the recorded bus events and the player's own fields, and Dispose restores the static
 * state.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class GatheringKindsTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI, EventDef.EVENT_FIGHT_ENTERCOLLECTION);
    private readonly Func<uint, NPC_Pick?> m_oldPicks = ViewAvatar.PickRows;

    public GatheringKindsTests()
    {
        GameTime.FixedDelta = Step;
        // Row 2 becomes type 2 with parameter "key"; row 3 becomes type 3 and is the one row with
        // a numeric text, "5".
        ViewAvatar.PickRows = id => new NPC_Pick { m_Id = id, m_pickType = (int)id, m_pickParam = id == 3 ? "5" : "key", m_time = 3, m_pickDistance = 3 };
        ViewEntityManager.Instance = new ViewEntityManager();
    }

    public void Dispose()
    {
        ViewAvatar.PickRows = m_oldPicks;
        ViewEntityManager.Instance = null;
        m_bus.Dispose();
        m_host.Dispose();
    }

    private static ViewAvatar Player() => MovePlayers.Make(local: true, entity: new Avatar { id = 1 });

    /// <summary>
    /// The type parameter lets the same id and row stand behind a ViewCollection or another view,
    /// which the non-gatherable test relies on.
    /// </summary>
    private static T Gatherable<T>(int pickType) where T : ViewEntity, new()
    {
        var view = new SceneObject("herb").Add<T>();
        view.m_id = 40;
        view.m_entity = new EntityCommon { id = 40, collectionId = pickType };
        view.Transform.Position = new Vector3(1, 0, 1);
        ViewEntityManager.Instance!.Register(view);
        return view;
    }

    // An unlock gathering opens its panel with the gatherable, the pick type and its parameter.
    [Fact]
    public void AnUnlockGatheringOpensItsPanelWithItsParameters()
    {
        var player = Player();
        Gatherable<ViewCollection>(2);
        player.OnApplyCollect(40, 3);
        var shown = m_bus.Of(EventDef.EVENT_UI_SHOW_UI).Single(a => (string)a[0] == ViewAvatar.CollectUnlockPanel);
        var param = Assert.IsType<CollectUIParam>(shown[1]);
        // The type 2 comes from the row, not from the 3 passed to OnApplyCollect.
        Assert.Equal((40, 2, "key"), (param.collectId, param.type, param.param));
    }

    // A puzzle gathering starts the puzzle and enters the spirit gathering; the server's cancel ends both.
    [Fact]
    public void APuzzleGatheringStartsAndACancelEndsIt()
    {
        var player = Player();
        Gatherable<ViewCollection>(3);
        player.OnApplyCollect(40, 3);
        Assert.True(player.isEnterSpiritGather);
        Assert.Contains(m_bus.Of(EventDef.EVENT_UI_SHOW_UI), a => (string)a[0] == LittePlayManager.PuzzlePanel);
        player.OnCancelCollect();
        Assert.False(player.isEnterSpiritGather);
        Assert.Contains(m_bus.Of(EventDef.EVENT_UI_HIDE_UI), a => (string)a[0] == LittePlayManager.PuzzlePanel);
    }

    // A start for something that is not a gatherable forgets the current gatherable and starts nothing.
    [Fact]
    public void AStartForANonGatherableForgetsTheGatherable()
    {
        var player = Player();
        // Set beforehand so that the null check below proves a clearing and not just an untouched
        // field.
        player.m_curCollection = new SceneObject("old").Add<ViewCollection>();
        Gatherable<ViewMonster>(2);
        player.OnApplyCollect(40, 3);
        Assert.Null(player.m_curCollection);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI!.m_curState);
    }

    // Success within reach (the pick distance less the capsule radius, on the ground plane) tells the gatherable.
    [Theory]
    [InlineData(1.7f, true)]
    [InlineData(2.6f, false)]
    public void ASuccessWithinReachTellsTheGatherable(float away, bool told)
    {
        var player = Player();
        var herb = Gatherable<ViewCollection>(5);
        // On the ground plane 1.7 gives a distance of about 2.40 from the origin, and 2.6 gives
        // about 3.68, beyond even the full pick distance of 3. The height of 5 would put both out
        // of reach if it counted.
        herb.Transform.Position = new Vector3(away, 5, away);
        player.OnCollectSucc(40);
        Assert.Equal(told ? 1 : 0, m_bus.Of(EventDef.EVENT_FIGHT_ENTERCOLLECTION).Count());
    }
}

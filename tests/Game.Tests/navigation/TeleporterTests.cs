/*
 * Exercises the TeleporterManager singleton and ViewTeleporter components inside a headless host,
 * with script calls recorded instead of executed. The registry and ViewEntityManager.Instance are
 * static, so the constructor and Dispose both bring the registry back to its empty state. A test
 * first calls Player, which installs a new entity manager, and then Teleporter, which adds its
 * view to that manager. Results are read from the registry's ids, from the recorded script calls
 * and from m_offers.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Net;

namespace Game.Tests.Navigation;

/// <summary>The teleporter registry and the teleporter view's trigger.</summary>
[Collection(GlobalStateCollection.Name)]
public class TeleporterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly TeleporterManager m_registry = TeleporterManager.Instance;
    /// <summary>
    /// Holds the raw arguments of each offer event: true with the config id when a teleporter is
    /// entered, false alone when it is left.
    /// </summary>
    private readonly List<object[]> m_offers = new();

    public TeleporterTests()
    {
        GlobalState.ResetAll();
        Reset();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_TELEPORTER_ENTEROREXIST, a => m_offers.Add(a));
    }

    /// <summary>
    /// Clears the registry by hand. The value -1 stands for no teleporter in all three id fields,
    /// and the assertions below compare against it.
    /// </summary>
    private void Reset()
    {
        m_registry.m_teleporterCfg.Clear();
        m_registry.ActiveTelIds.Clear();
        m_registry.InvalidTelIds_GuildBattle = new List<int>();
        m_registry.CurTeleporterID = m_registry.TargetTeleporterID = m_registry.inTelCfgID = -1;
    }

    public void Dispose()
    {
        Reset();
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Flattens recorded calls to text such as "DoTeleport(12,2)", so name, argument order and
    /// values are compared in one step.
    /// </summary>
    private static List<string> Texts(List<(string name, object?[] args)> calls) => calls.Select(c => $"{c.name}({string.Join(",", c.args)})").ToList();

    /// <summary>
    /// Adds only the config record. A teleporter takes part in the nearest search once its id is in
    /// ActiveTelIds too.
    /// </summary>
    private void Record(int id, Vector3 at) => m_registry.m_teleporterCfg[id] = new MapEntity { EntityID = id, Position = at, Name = "tel" + id };

    /// <summary>
    /// Replaces ViewEntityManager.Instance, so a view registered before this call would be lost.
    /// The returned call list fills up later, as the code under test reaches the player's script
    /// object.
    /// </summary>
    private static ViewAvatar Player(Vector3 at, out List<(string name, object?[] args)> calls)
    {
        var go = new SceneObject("player");
        go.Transform.Position = at;
        var p = go.Add<ViewAvatar>();
        p.isPlayer = true;
        var (lua, c) = LuaCallRecorder.Create<LuaAvatar>();
        calls = c;
        p.m_entity = new Avatar { luaAvatar = lua };
        ViewEntityManager.Instance = new ViewEntityManager { Player = p };
        return p;
    }

    /// <summary>
    /// The two ids differ: viewId is the key in the entity manager, cfgId the teleporter's config
    /// id that the registry stores. Player must have run before, since the manager it installs is
    /// dereferenced here.
    /// </summary>
    private ViewTeleporter Teleporter(int viewId, int cfgId, Vector3 at, out List<(string name, object?[] args)> calls)
    {
        var go = new SceneObject("tel" + cfgId);
        go.Transform.Position = at;
        var view = go.Add<ViewTeleporter>();
        var (lua, c) = LuaCallRecorder.Create<LuaTeleporter>();
        calls = c;
        view.Init(new Teleporter { luaTeleporter = lua, teleporterId = cfgId });
        view.m_id = viewId;
        ViewEntityManager.Instance!.GetAllViewEntities()[viewId] = view;
        return view;
    }

    /// <summary>
    /// Valid means active and not barred: 5, 3, 9 without 3 gives 5, 9 in the active order. Adding
    /// 42 to that result changes nothing in the registry, while adding it to the active list makes
    /// 42 both active and valid.
    /// </summary>
    [Fact]
    public void TheValidListIsAFreshOrderedCopyAndTheActiveListIsLive()
    {
        m_registry.ActiveTelIds.AddRange([5, 3, 9]);
        m_registry.SetInvalidTelInGuildBattle([3]);
        var valid = m_registry.GetAllValidTel();
        Assert.Equal([5, 9], valid);
        valid.Add(42);
        Assert.NotSame(valid, m_registry.GetAllValidTel());
        Assert.False(m_registry.IsTelValid(42));
        m_registry.GetAllActiveTel().Add(42);
        Assert.True(m_registry.IsTelActive(42));
        Assert.True(m_registry.IsTelValid(42));
        Assert.False(m_registry.IsTelValid(3));
    }

    /// <summary>
    /// From the origin, 1 and 2 are both 10 away and 2 wins, being later in the active list. From x
    /// = 45, teleporter 3 is 5 away and 1 is 35 away. Id 77 is active but has no record: the search
    /// passes over it, and its position and name come back as zero and empty text.
    /// </summary>
    [Fact]
    public void TheNearestActiveTeleporterIsZeroWithoutOneAndTheLaterOfTwoEquallyNear()
    {
        Assert.Equal(0, m_registry.GetNearestTelID(Vector3.Zero));
        Record(1, new Vector3(10, 0, 0));
        Record(2, new Vector3(-10, 0, 0));
        Record(3, new Vector3(50, 0, 0));
        m_registry.ActiveTelIds.AddRange([1, 2, 3, 77]);
        Assert.Equal(2, m_registry.GetNearestTelID(Vector3.Zero));
        Assert.Equal(3, m_registry.GetNearestTelID(new Vector3(45, 0, 0)));
        Assert.Equal((new Vector3(50, 0, 0), "tel3"), (m_registry.GetTelPosition(3), m_registry.GetTelName(3)));
        Assert.Equal((Vector3.Zero, ""), (m_registry.GetTelPosition(77), m_registry.GetTelName(77)));
    }

    /// <summary>
    /// Height is left out of the distance: at 2.9 across and 10 down the request is sent, although
    /// the straight distance is about 10.4. The limit is exclusive, so exactly 3.0 is refused and
    /// the target id stays -1. The request goes through the teleporter's script object, not the
    /// player's.
    /// </summary>
    [Theory]
    [InlineData(2.9f, -10f, true)]
    [InlineData(3.0f, 0f, false)]
    public void ANonForcedRequestNeedsATeleporterViewWithinThreeUnitsHorizontally(float dx, float dy, bool sent)
    {
        Player(Vector3.Zero, out var playerCalls);
        Teleporter(100, 8, new Vector3(dx, dy, 0), out var telCalls);
        m_registry.DoTeleport(12, false, 2, false);
        Assert.Equal(sent ? ["DoTeleport(12,2)"] : [], Texts(telCalls));
        Assert.Equal(sent ? 12 : -1, m_registry.TargetTeleporterID);
        Assert.Empty(playerCalls);
    }

    [Fact]
    public void AForcedRequestDuringAutoNavigationTakesTheTripsLine()
    {
        Player(new Vector3(400, 0, 400), out var calls);
        var navigator = new SceneObject("nav").Add<NavCrossSceneManager>();
        navigator.m_pathFindingLineNo = 4;
        m_registry.DoTeleport(12, true, 2, true);
        m_registry.DoTeleport(13, false, 2, true);
        Assert.Equal(["telToTeleporter(12,4)", "telToTeleporter(13,2)"], Texts(calls));
        Assert.Equal(13, m_registry.TargetTeleporterID);
        Assert.False(DataUserInfoManager.Instance.TeleportByAutoNavigation);
    }

    [Fact]
    public void EnteringBBeforeAsLeaveCheckKeepsTheOfferOfB()
    {
        var player = Player(Vector3.Zero, out _);
        var a = Teleporter(1, 10, new Vector3(2, 0, 0), out _);
        var b = Teleporter(2, 20, new Vector3(-2, 0, 0), out _);
        a.OnPlayerEnter(player);
        b.OnPlayerEnter(player);
        Assert.Equal((20, 20), (m_registry.CurTeleporterID, m_registry.inTelCfgID));
        // B is current by now, so A's leave changes no id and sends no event; m_offers still holds
        // just the two entries. Only the leave of the current teleporter resets both ids and
        // withdraws the offer.
        a.LeaveOperate();
        Assert.Equal(20, m_registry.CurTeleporterID);
        Assert.Equal([[true, 10], [true, 20]], m_offers);
        b.LeaveOperate();
        Assert.Equal((-1, -1), (m_registry.CurTeleporterID, m_registry.inTelCfgID));
        Assert.Equal([false], m_offers[^1]);
    }

    /// <summary>
    /// The limit for staying is the distance at entry, 2.5, and not the trigger's radius of 3. One
    /// frame after the move the offer still stands, because leaving is noticed by the periodic
    /// check and not at once.
    /// </summary>
    [Fact]
    public void APlayerThatEntersAtTwoAndAHalfAndStandsAtTwoPointEightHasLeftAtTheNextCheck()
    {
        var player = Player(new Vector3(2.5f, 0, 0), out _);
        var tel = Teleporter(1, 10, Vector3.Zero, out _);
        tel.OnPlayerEnter(player);
        m_host.Step(45);
        Assert.Equal(10, m_registry.CurTeleporterID);
        // Still inside the trigger, but farther than at the entry: gone by the next one-second check.
        player.Transform.Position = new Vector3(2.8f, 0, 0);
        m_host.Step(1);
        Assert.Equal(10, m_registry.CurTeleporterID);
        m_host.Step(31);
        Assert.Equal(-1, m_registry.CurTeleporterID);
        Assert.Equal([false], m_offers[^1]);
    }

    [Fact]
    public void AViewWithItsOwnCapsuleKeepsItsCentreAndHeightAndWalkingInIsSeen()
    {
        Player(new Vector3(0, 0, 10), out _);
        var go = new SceneObject("tel");
        // The collider has to be there before Init, which adopts it as the trigger. Init changes
        // the radius from 1 to 3 and sets IsTrigger. With centre 4 and height 9 the capsule spans
        // -0.5 to 8.5, so a player at ground level is inside it.
        var own = go.Add<CapsuleCollider>();
        own.Center = new Vector3(0, 4, 0);
        own.Height = 9;
        own.Radius = 1;
        var view = go.Add<ViewTeleporter>();
        view.Init(new Teleporter { teleporterId = 5 });
        Assert.Same(own, view.m_trigger);
        Assert.Equal((new Vector3(0, 4, 0), 9f, 3f, true), (own.Center, own.Height, own.Radius, own.IsTrigger));
        m_host.Step(3);
        Assert.Equal(-1, m_registry.CurTeleporterID);
        // From 10 away to 2 away, within the radius of 3. OnPlayerEnter isn't called by the test;
        // stepping the host must detect the entry.
        ViewEntityManager.Instance!.Player!.Transform.Position = new Vector3(0, 0, 2);
        m_host.Step(3);
        Assert.Equal(5, m_registry.CurTeleporterID);
    }

    [Fact]
    public void TheIdleFollowsTheValidStateAndOnlyItsOwnActivationPlays()
    {
        Player(Vector3.Zero, out _);
        var go = new SceneObject("tel");
        go.Transform.Position = new Vector3(50, 0, 50);
        var animator = go.Add<Animator>();
        var view = go.Add<ViewTeleporter>();
        view.Init(new Teleporter { teleporterId = 6 });
        Assert.Equal(Animator.StringToHash("idle01"), animator.CurrentStateHash);
        m_registry.ActiveTelIds.Add(6);
        // The view picks its idle again on this event. The id must be in the active list before it
        // is sent, or the view would still find itself invalid and stay on idle01.
        EventMgr.Instance.SendEvent(EventDef.EVENT_TELEPORTER_VALID_STATE_CHANGE, EventMgr.EmptyArgs);
        Assert.Equal(Animator.StringToHash("idle02"), animator.CurrentStateHash);
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ONACTIVETELEPORTER, [7L]);
        Assert.Equal(Animator.StringToHash("idle02"), animator.CurrentStateHash);
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ONACTIVETELEPORTER, [6L]);
        Assert.Equal(Animator.StringToHash("beCatched"), animator.CurrentStateHash);
        // A view whose entity is not a teleporter ignores the teleport.
        view.m_entity = new Avatar();
        // There is no assertion because returning without an exception is the expected result.
        view.DoTeleport(3, -1);
    }

    [Fact]
    public void ResetEmptiesTheActiveListAndBothIds()
    {
        m_registry.ActiveTelIds.Add(3);
        m_registry.CurTeleporterID = m_registry.TargetTeleporterID = 3;
        m_registry.ResetData();
        Assert.Empty(m_registry.ActiveTelIds);
        Assert.Equal((-1, -1), (m_registry.CurTeleporterID, m_registry.TargetTeleporterID));
    }
}

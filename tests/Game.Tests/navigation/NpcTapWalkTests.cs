/*
 * Plays one tap on a distant NPC through to its dialog, with the battle manager, navigation and
 * physics all running on the headless host. The constructor swaps static settings for test ones,
 * writes the NPC's table row, builds the ground and house as colliders and as nav mesh, and then
 * adds player, NPC, camera and battle manager. The test turns the NPC's position into a screen
 * point, taps there and steps the host until the dialog panel's event arrives. Dispose puts the
 * saved statics back and resets the shared managers, so later tests in the collection do not
 * inherit this world.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Navigation;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Entity;
using Game.Tests.Util;
using Game.Util;
using MessagePack;

namespace Game.Tests.Navigation;

/// <summary>
/// A tap on an NPC 40 units away behind a house: the tap flow asks the cross-map navigator for a walk to the NPC,
/// the player's move state walks round the house, and on arrival the NPC is selected and its dialog panel opens.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NpcTapWalkTests : IDisposable
{
    private const uint NpcId = 30, OpenWorld = 1;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    /// <summary>
    /// The config and the scene-type delegate are static. Field initialisers run before the
    /// constructor body, so these two hold the earlier values before the body replaces them.
    /// </summary>
    private readonly IMyUtilsConfig m_savedConfig = MyUtils.Config;
    private readonly Func<GameSceneType> m_savedSceneType = BattleManager.CurrentSceneType;
    private readonly BattleManager m_battle;
    private readonly Camera m_camera;
    private readonly ViewAvatar m_player;
    private readonly ViewNPC m_npc;

    public NpcTapWalkTests()
    {
        EventMgr.ResetForTests();
        DataUserInfoManager.ResetForTests();
        PathFindCommand.ResetForTests();
        CommandFactory.ResetForTests();
        GameTime.FixedDelta = 1 / 30f;
        var npcs = new NPC_NPCs();
        // The row's key and its m_Id are the same number, and the file goes into the fixture's own
        // folder.
        npcs.m_items[NpcId] = new NPC_NPC { m_Id = NpcId, m_commonDialog = 700, m_nameInvisible = 1, m_dialogPos = [0, 3] };
        File.WriteAllBytes(m_tables.Folder + "chs/NPC_NPC.txt", MessagePackSerializer.Serialize(npcs, ConfigSerializer.PlainOptions));
        var cfg = new FakeUtilsConfig();
        // The key matches the spaceNo given to the player's entity below, which ties the player to
        // this game-play row.
        cfg.GamePlay[OpenWorld] = new GamePlayFields(6, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        MyUtils.Config = cfg;
        BattleManager.CurrentSceneType = () => GameSceneType.ST_In_MainCity;
        // Ground 60 × 70 and a house 30 wide across the way at z = 18 … 22.
        Block("ground", 21, new Vector3(-30, -1, -10), new Vector3(30, 0, 60));
        Block("house", 0, new Vector3(-15, 0, 18), new Vector3(15, 5, 22));
        // The nav sources repeat the two colliders: the ground spans x −30 … 30 and z −10 … 60,
        // the house x −15 … 15 and z 18 … 22. That leaves a gap 15 units wide at either end of the
        // house.
        NavMesh.Add(NavBuilder.Build(
            [NavSource.Box(new Vector3(60, 1, 70), Matrix4x4.CreateTranslation(0, -0.5f, 25)), NavSource.Box(new Vector3(30, 5, 4), Matrix4x4.CreateTranslation(0, 2.5f, 20))],
            Bounds.FromMinMax(new Vector3(-30, -2, -10), new Vector3(30, 6, 60)), NavBuildSettings.Default)!);
        new SceneObject("planner").Add<NavigationManager>().m_minNavMeshDistance = 1000;
        new SceneObject("navigator").Add<NavCrossSceneManager>();
        m_player = NavTestSession.Player(Vector3.Zero);
        var entity = new Avatar { id = 1, classType = ClassType.Avatar, spaceNo = OpenWorld }.InWorld();
        // The view, its entity and the manager's PlayerEntity have to describe one player, so the
        // id 1 is used for both and the same entity object is set in both places.
        m_player.m_entity = entity;
        m_player.m_id = 1;
        // The sight of 60 is larger than the 40 units to the NPC.
        m_player.playerSight = 60;
        ViewEntityManager.Instance!.PlayerEntity = entity;
        m_npc = Npc(new Vector3(0, 0, 40));
        // Comes after the NPC's collider has been added and moved, so that the physics world knows
        // it at z = 40 before the tap.
        Physics.Sync();
        m_camera = Game.Tests.Entity.TestEntities.MainCamera();
        // The clock is a constant, so no time passes for the battle manager during the walk.
        m_battle = new BattleManager { Clock = () => 100 };
    }

    public void Dispose()
    {
        m_battle.Dispose();
        BattleManager.CurrentSceneType = m_savedSceneType;
        MyUtils.Config = m_savedConfig;
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
        EventMgr.ResetForTests();
        DataUserInfoManager.ResetForTests();
        PathFindCommand.ResetForTests();
        CommandFactory.ResetForTests();
    }

    private static void Block(string name, int layer, Vector3 min, Vector3 max) => NavigationWalkTests.Block(name, layer, min, max);

    private static ViewNPC Npc(Vector3 at)
    {
        var view = ViewNPCTests.Npc();
        view.Object.Layer = 11;
        view.Transform.Position = at;
        view.Object.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        return view;
    }

    [Fact]
    public void ATapOnAnNpcBehindAHouseWalksRoundItAndOpensTheDialogOnArrival()
    {
        var shown = new List<object?[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_UI, a => shown.Add(a));
        // Aims one unit above the NPC's position. The touch-down point is set to the same pixel as
        // the tap, so there is no finger movement between them.
        var s = m_camera.WorldToScreenPoint(m_npc.Transform.Position + new Vector3(0, 1, 0));
        m_battle.touchDownPosition = new Vector2(s.X, s.Y);
        m_battle.Tap(new Vector2(s.X, s.Y), false);
        // The NPC is already the current one right after the tap, before any step of the walk.
        Assert.Same(m_npc, m_battle.m_curNpc);
        var passed = new List<Vector3>();
        Assert.True(m_host.StepUntil(() =>
        {
            // Recorded before the dialog check, so the position at which the panel opened is in
            // the list too.
            passed.Add(m_player.Transform.Position);
            return shown.Any(a => Equals(a[0], ViewNPCBase.DialogPanel));
        }, 1500), $"no dialog; the player stands at {m_player.Transform.Position}");
        // Round the house's end, never through it.
        Assert.Contains(passed, p => MathF.Abs(p.X) > 15);
        Assert.DoesNotContain(passed, p => MathF.Abs(p.X) < 14.5f && p.Z > 18.5f && p.Z < 21.5f);
        float left = MyUtils.GetDistance2D(m_player.Transform.Position, m_npc.Transform.Position);
        Assert.True(left <= ViewNPCBase.InteractDistance, $"{left} left at {m_player.Transform.Position}");
        Assert.True(m_npc.m_isInteraction);
        // A repeated opening up to this step would fail here, even though the wait above ends at
        // the first one.
        Assert.Single(shown, a => Equals(a[0], ViewNPCBase.DialogPanel));
    }
}

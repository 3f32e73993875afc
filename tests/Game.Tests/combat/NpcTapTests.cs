/*
 * Drives BattleManager the way a finger or a finished walk would, using a real camera, colliders
 * and a player view. The constructor installs the static services and writes the config tables,
 * and each test then places NPCs and taps them through their screen position. The outcome is read
 * from m_curNpc, the NPC being dealt with, and m_isSelected, which turns true once it opens.
 * Dispose puts back the static hooks and resets the commands, since they outlive the test.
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
using Game.Util;
using MessagePack;

namespace Game.Tests.Combat;

/// <summary>Tapping an NPC: near enough it opens at once, farther the player walks there and it opens on arrival; the patrol NPC wins a tie.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NpcTapTests : IDisposable
{
    private const float Step = 1 / 30f;
    private const uint NpcRow = 30; // the row the views' NPC maker reads
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly ViewAvatar m_player;
    private readonly Camera m_camera;
    /// <summary>
    /// Captured before the constructor body replaces the hook, so that Dispose can restore it.
    /// </summary>
    private readonly Func<GameSceneType> m_sceneType = BattleManager.CurrentSceneType;

    public NpcTapTests()
    {
        EventMgr.ResetForTests();
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = m_views;
        BattleManager.CurrentSceneType = () => GameSceneType.ST_In_SmallWorld;
        var npcs = new NPC_NPCs();
        // The tests place NPCs 2 and 4 units away, on either side of the 3 in m_dialogPos.
        // Changing it moves the line between opening at once and walking.
        npcs.m_items[NpcRow] = new NPC_NPC { m_Id = NpcRow, m_commonDialog = 700, m_nameInvisible = 1, m_dialogPos = [0, 3] };
        File.WriteAllBytes(m_tables.Folder + "chs/NPC_NPC.txt", MessagePackSerializer.Serialize(npcs, ConfigSerializer.PlainOptions));
        // A table without rows is enough here, but the file itself is written so that a lookup
        // finds it.
        File.WriteAllBytes(m_tables.Folder + "chs/gamePlay_gamePlay.txt", MessagePackSerializer.Serialize(new gamePlay_gamePlays(), ConfigSerializer.PlainOptions));
        m_camera = TestEntities.MainCamera();
        m_battle = new BattleManager { Clock = () => 100 };
        m_player = CombatPlayers.Make(m_views, out _);
        CombatFx.Request = (id, _, arrived) => arrived([new SceneObject($"fx_{id}")]);
    }

    public void Dispose()
    {
        BattleManager.CurrentSceneType = m_sceneType;
        BattleManager.NearestPatrolNpc = BattleManager.DefaultNearestPatrolNpc;
        CombatFx.Request = CombatFx.DefaultRequest;
        m_battle.Dispose();
        ViewEntityManager.Instance = null;
        CommandFactory.ResetForTests();
        PathFindCommand.ResetForTests();
        m_tables.Dispose();
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    // The NPC row's view (the views' own maker), registered, on a select layer, with a body to tap.
    private ViewNPC Npc(int id, Vector3 at)
    {
        // The collider and layer are what a tap can hit, and Physics.Sync comes last so that
        // queries see the body at its final position.
        var view = ViewNPCTests.Npc(id);
        view.m_entity!.classType = ClassType.Npc;
        view.Transform.Position = at;
        m_views.Register(view);
        view.Object.Layer = 11;
        view.Object.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        Physics.Sync();
        return view;
    }

    private void TapOn(ViewEntity v)
    {
        // The finger goes down on the NPC and lifts 3 pixels to the right, so a tap has to
        // tolerate that small drift.
        var s = m_camera.WorldToScreenPoint(v.Transform.Position);
        var p = new Vector2(s.X, s.Y);
        m_battle.touchDownPosition = p;
        m_battle.Tap(p + new Vector2(3, 0), false);
    }

    [Fact]
    public void AnNpcTwoAwayOpensAtOnce()
    {
        var npc = Npc(40, new Vector3(0, 0, 2));
        Assert.True(npc.CanInteract());
        TapOn(npc);
        Assert.Same(npc, m_battle.m_curNpc);
        Assert.True(npc.m_isSelected);
        Assert.Null(m_player.m_releaseTarget);                          // an NPC is talked to, never targeted
    }

    // The walk itself is the navigation's (tested there); here its finish stands for the arrival.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnNpcFourAwayIsWalkedToAndOpensOnArrival(bool reached)
    {
        // Clears earlier commands, so LastStarted can only be the walk this tap begins.
        CommandFactory.ResetForTests();
        var npc = Npc(40, new Vector3(0, 0, 4));
        TapOn(npc);
        Assert.False(npc.m_isSelected);
        Assert.Same(npc, m_battle.m_curNpc);
        var walk = CommandFactory.Instance.LastStarted;
        Assert.NotNull(walk);
        Assert.Equal(npc.Transform.Position, walk!.Target);
        // Nothing walks in this test, so the player is moved by hand to 2 units from the NPC. Both
        // rows stand equally near, which leaves the callback's argument as the sole reason for the
        // NPC to open or stay closed.
        m_player.Transform.Position = new Vector3(0, 0, 2);
        walk.Callback!(reached);
        Assert.Equal(reached, npc.m_isSelected);
    }

    [Fact]
    public void ThePatrolNpcWinsATieAfterAWalk()
    {
        var server = Npc(40, new Vector3(2, 0, 0));
        var patrol = Npc(41, new Vector3(-2, 0, 0));
        // Both NPCs are 2 units from the player. The 4 returned here equals that distance squared,
        // so neither is nearer and the preference for the patrol NPC has to decide.
        BattleManager.NearestPatrolNpc = (_, _) => (patrol, 4);
        m_battle.OnHandlePlayerMoveEnd();
        Assert.True(patrol.m_isSelected);
        Assert.False(server.m_isSelected);
    }
}

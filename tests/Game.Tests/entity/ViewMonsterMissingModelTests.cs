using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>
/// A monster whose model is not in the content: its path is logged once, and the view stays usable: a capsule,
/// its report, its states and its looks, with nothing to swap. Its body copied ahead of the view is taken over or
/// destroyed like any other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewMonsterMissingModelTests : IDisposable
{
    private const int Lost = 7001;
    private const string LostModel = "Assets/Res/art/charRes/monster/lost01/lost01";
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_manager = new();
    private readonly BattleManager m_battle = new();
    private readonly ViewEvents m_events = new();

    public ViewMonsterMissingModelTests()
    {
        GameTime.FixedDelta = 0.02f;
        ViewEntityManager.Instance = m_manager;
        TestEntities.Ground();
        Table("creep_base.txt", new creep_bases { m_items = { [Lost] = new creep_base { m_Id = Lost, m_name = "Lost", m_resource = "lost01", m_ifBornState = 1, m_ifDeadDisappear = 1 } } });
        Table("modelRes_monsterRes.txt", new modelRes_monsterRess { m_items = { ["lost01"] = new modelRes_monsterRes { m_Id = "lost01", m_resourcePath = LostModel } } });
    }

    public void Dispose()
    {
        m_events.Dispose();
        m_battle.Dispose();
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    [Fact]
    public void AMonsterWithoutItsModelLogsThePathOnceAndKeepsAUsableView()
    {
        using var log = new LogCapture();
        var entity = new EntityCommon
        {
            id = 41, classType = ClassType.Monster, monsterId = Lost, position = new Vector3(0, 0, 0), state = 1,
            bornState = (byte)BornStateEnum.stone,
        }.InWorld();
        var view = Assert.IsType<ViewMonster>(m_manager.CreateViewEntity(entity));
        m_host.Step(3, 0.02f);
        Assert.Single(log.Entries, e => e.Message.Contains(LostModel, StringComparison.Ordinal));
        Assert.NotNull(view.m_characterController);
        Assert.Contains((EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, 41), m_events.Seen);
        // No renderers to swap: the states still come and go.
        Assert.Empty(view.bossModelRenderers);
        Assert.True(view.m_inStoneState);
        entity.bornState = (byte)BornStateEnum.fade;
        view.OnBornStateChanged();
        Assert.True(view.m_inFadeState);
        Assert.False(view.m_characterController!.Enabled);
        entity.bossDeadDisappearTime = 100;
        view.OnBossDeadDisappearTimeChange();
        view.PlayDeadDisappearEffect();
        m_host.Step(3, 0.02f);
        Assert.True(EngineObject.IsAlive(view));
        Assert.Single(log.Entries, e => e.Message.Contains(LostModel, StringComparison.Ordinal));
    }

    private static EntityCommon Monster(int id) =>
        new EntityCommon { id = id, classType = ClassType.Monster, monsterId = Lost, position = new Vector3(4, 0, 2), state = 1 }.InWorld();

    // A body copied a frame ahead of its view: the view of that entity and model takes it over.
    [Fact]
    public void TheViewOfThePreparedEntityTakesItsBody()
    {
        using var log = new LogCapture();
        var entity = Monster(51);
        m_manager.PrepareBody(entity);
        var body = SceneObject.FindByName("Monster_51");
        Assert.NotNull(body);
        Assert.Equal(new Vector3(4, 0, 2), body!.Transform.Position);
        m_host.Step(1, 0.02f);
        var view = Assert.IsType<ViewMonster>(m_manager.CreateViewEntity(entity));
        Assert.Same(body, view.Object);
        m_host.Step(1, 0.02f);
        Assert.True(EngineObject.IsAlive(body));
    }

    // A view of another entity, or the registry cleared, destroys a prepared body: no orphan stays in the scene.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyNoViewTakesIsDestroyed(bool clearInstead)
    {
        using var log = new LogCapture();
        m_manager.PrepareBody(Monster(52));
        var body = SceneObject.FindByName("Monster_52");
        Assert.NotNull(body);
        if (clearInstead) m_manager.RemoveAllViewEntities(true);
        else Assert.NotSame(body, m_manager.CreateViewEntity(Monster(53))!.Object);
        m_host.Step(2, 0.02f);
        Assert.False(EngineObject.IsAlive(body));
        // A later view of the first entity makes a body of its own.
        var view = m_manager.CreateViewEntity(Monster(52))!;
        Assert.True(EngineObject.IsAlive(view.Object));
    }

    // A view made over two frames: announced once, when its second half runs; one removed in between is not
    // finished, announced or brought back.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AViewBegunInOneFrameIsFinishedInTheNextUnlessItWentInBetween(bool removedInBetween)
    {
        using var log = new LogCapture();
        var entity = Monster(54);
        var view = Assert.IsType<ViewMonster>(m_manager.BeginViewEntity(Game.Util.GameSceneType.ST_In_MainCity, entity));
        Assert.Same(view, m_manager.GetViewEntityByID(54));
        Assert.DoesNotContain((EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, 54), m_events.Seen);
        if (removedInBetween) m_manager.RemoveViewEntity(54);
        m_host.Step(1, 0.02f);
        Assert.Equal(!removedInBetween, m_manager.FinishViewEntity(view));
        Assert.Equal(removedInBetween ? 0 : 1, m_events.Seen.Count(e => e == (EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, 54)));
        Assert.Equal(removedInBetween, m_manager.GetViewEntityByID(54) == null);
        // A second finish of the same view does nothing.
        Assert.False(m_manager.FinishViewEntity(view));
    }
}

/*
 * Drives ViewEntityManager through PrepareBody and then CreateViewEntity or RemoveAllViewEntities,
 * in a headless host with no real scene. The constructor publishes the manager and writes two
 * one-row config tables first, because a monster's model is looked up through them. Each test
 * finds the prepared body by its scene name, acts on the manager, then steps frames before asking
 * whether that same object is still alive.
 */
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
/// A body copied a frame ahead of its view: the view of that entity and model takes it over; a view of another
/// entity, or the registry cleared, destroys it, so no orphan body stays in the scene.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewPreparedBodyTests : IDisposable
{
    private const int Kind = 7002;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_manager = new();
    private readonly BattleManager m_battle = new();
    private readonly ViewEvents m_events = new();

    public ViewPreparedBodyTests()
    {
        // Same length as the 0.02 s passed to every Step call below.
        GameTime.FixedDelta = 0.02f;
        ViewEntityManager.Instance = m_manager;
        TestEntities.Ground();
        // The rows chain: monsterId 7002 gives resource "wolf01", which is the key of the second
        // table and gives the model path.
        Table("creep_base.txt", new creep_bases { m_items = { [Kind] = new creep_base { m_Id = Kind, m_name = "Wolf", m_resource = "wolf01", m_ifBornState = 1 } } });
        Table("modelRes_monsterRes.txt", new modelRes_monsterRess { m_items = { ["wolf01"] = new modelRes_monsterRes { m_Id = "wolf01", m_resourcePath = "Assets/Res/art/charRes/monster/wolf01/wolf01" } } });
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

    private static EntityCommon Monster(int id) =>
        new EntityCommon { id = id, classType = ClassType.Monster, monsterId = Kind, position = new Vector3(4, 0, 2), state = 1 }.InWorld();

    [Fact]
    public void TheViewOfThePreparedEntityTakesItsBody()
    {
        using var log = new LogCapture();
        var entity = Monster(51);
        m_manager.PrepareBody(entity);
        var body = SceneObject.FindByName("Monster_51");
        Assert.NotNull(body);
        Assert.Equal(new Vector3(4, 0, 2), body!.Transform.Position);
        // Puts a frame between preparing and creating, so the body has to survive a step unclaimed
        // before the view takes it.
        m_host.Step(1, 0.02f);
        var view = Assert.IsType<ViewMonster>(m_manager.CreateViewEntity(entity));
        Assert.Same(body, view.Object);
        // Another step after the takeover, so a destruction left pending for the body would show
        // in the check below.
        m_host.Step(1, 0.02f);
        Assert.True(EngineObject.IsAlive(body));
    }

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
}

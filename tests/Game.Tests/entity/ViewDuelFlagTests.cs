/*
 * Checks the effects of a duel flag and that world points are not combat units. The constructor
 * gives the effect manager a record for every id and a spawner that notes each id with its scene
 * object in m_fx, while the const table names 71 as the shock and 72 as the end effect. These
 * hooks are static, so Dispose resets them.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewDuelFlagTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly List<(uint id, SceneObject fx)> m_fx = new();

    public ViewDuelFlagTests()
    {
        Game.Render.EffectManager.Records = id => new Game.Config.fx_fx { m_Id = id, m_fileName = "fx" + id, m_deadTime = -1 };
        Game.Render.EffectManager.Spawner = (path, _, _, _) =>
        {
            var fx = new SceneObject(path);
            // The id is read back from the path made by Records: "fx71" without its first two
            // characters parses to 71.
            m_fx.Add((uint.Parse(path[2..]), fx));
            return fx.Transform;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
        m_tables.Sheet("const_const.txt", uints: new() { ["singleQiecuoShockFx"] = 71, ["singleQiecuoEndFx"] = 72 });
    }

    public void Dispose()
    {
        Game.Render.EffectManager.ResetForTests();
        m_tables.Dispose();
        m_host.Dispose();
    }

    private static ViewDuelFlag Flag(ulong duel)
    {
        var view = new SceneObject("flag").Add<ViewDuelFlag>();
        // A duel id above 32 bits loses its high part in the int cast, so duelUUID alone carries
        // the whole number.
        view.Init(new EntityCommon { id = (int)duel, duelUUID = duel }.InWorld());
        return view;
    }

    [Fact]
    public void OnlyTheFlagOfTheHoveringDuelShocksAndItsEndEffectOutlivesIt()
    {
        var mine = Flag(5_000_000_000UL);
        var other = Flag(7);
        EventMgr.Instance.SendEvent(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, [5_000_000_000UL]);
        // A single effect for two flags shows that the flag of duel 7 ignored the event.
        var shock = Assert.Single(m_fx);
        Assert.Equal(71u, shock.id);
        Assert.Same(mine.Transform, shock.fx.Transform.Parent);
        EngineObject.DestroyNow(mine.Object);
        // The shock is a child of the flag and goes with it, whereas the end effect is spawned
        // without a parent and so survives.
        Assert.False(EngineObject.IsAlive(shock.fx));
        var end = m_fx[^1];
        Assert.Equal(72u, end.id);
        Assert.True(EngineObject.IsAlive(end.fx));
        Assert.Null(end.fx.Transform.Parent);
        _ = other;
    }

    [Fact]
    public void WorldPointsAreNoCombatUnits()
    {
        foreach (ViewPointBase point in new ViewPointBase[]
                 { new SceneObject("b").Add<ViewBuffPoint>(), new SceneObject("r").Add<ViewRelivePoint>(), new SceneObject("d").Add<ViewDeclareWarPoint>() })
        {
            point.Init(new EntityCommon { id = 3 }.InWorld());
            // Read after Init, so the flag must still be false once the entity is attached.
            Assert.False(point.m_isCombatUnit);
        }
    }
}

using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Entity;

// The manager's lookups and nearest searches over one small crowd around the player at the origin. The crowd is
// registered in a fixed order, so the ties show which of two equal candidates a search keeps.
[Collection(GlobalStateCollection.Name)]
public sealed class ViewQueriesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_manager = new();

    public ViewQueriesTests()
    {
        // Players (force 1) are hostile to monsters (force 2).
        m_tables.Keyed("creep_force.txt", new()
        {
            [1] = [1u, "player", 1, 2, 1, 1, 0, 4],
            [2] = [2u, "monster", 2, 1, 0, 0, 0, 4],
        });
        ViewEntityManager.Instance = m_manager;
        // Registry order: a mirror sharing the player's global id comes before the player itself.
        Add<ViewAvatar>(10, new AvatarMirror { gbId = 100, classType = ClassType.AvatarMirror, force = 1 }, Vector3.Zero);
        var player = Add<ViewAvatar>(1, new Avatar { gbId = 100, classType = ClassType.Avatar, force = 1 }, Vector3.Zero);
        player.isPlayer = true;
        m_manager.Player = player;
        Add<ViewPet>(3, new EntityCommon { gbId = 200, classType = ClassType.Pet, force = 1 }, new Vector3(1, 0, 0));
        Add<ViewAvatar>(2, new Avatar { gbId = 200, classType = ClassType.Avatar, force = 1 }, new Vector3(3, 0, 0));
        Monster(4, 501, new Vector3(5, 0, 0));
        Monster(5, 501, new Vector3(-5, 0, 0));
        Monster(6, 502, new Vector3(10.01f, 0, 0));
        Add<ViewNPC>(7, new EntityCommon { classType = ClassType.Npc, force = 3 }, new Vector3(2, 0, 2)).templetID = 900;
        Add<ViewWhale>(8, new EntityCommon { classType = ClassType.Whale, force = 2, bornState = 3 }, new Vector3(20, 0, 0));
        var flag = Add<ViewDuelFlag>(9, new EntityCommon { classType = ClassType.DuelFlag, duelUUID = 77 }, new Vector3(0, 0, 9));
        m_manager.m_singleDuelFlags[77] = flag;
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private T Add<T>(int id, EntityCommon entity, Vector3 position) where T : ViewEntity, new()
    {
        entity.id = id;
        var view = new SceneObject("v" + id).Add<T>();
        view.m_id = id;
        view.m_entity = entity;
        view.Transform.Position = position;
        m_manager.Register(view);
        return view;
    }

    private ViewMonster Monster(int id, int templet, Vector3 position)
    {
        var m = Add<ViewMonster>(id, new EntityCommon { classType = ClassType.Monster, force = 2, bornState = 3, monsterId = templet }, position);
        m.templetID = templet;
        return m;
    }

    private ViewEntity V(int id) => m_manager.GetViewEntityByID(id)!;

    private ViewEntity? Ask(string query) => query switch
    {
        "GbId player" => m_manager.GetViewEntityByGbId(100),
        "GbId other" => m_manager.GetViewEntityByGbId(200),
        "GbId none" => m_manager.GetViewEntityByGbId(999),
        "GbIdAndType mirror" => m_manager.GetViewEntityByGbIdAndType(100, ClassType.AvatarMirror),
        "GbIdAndType pet" => m_manager.GetViewEntityByGbIdAndType(200, ClassType.Pet),
        "Templet monster" => m_manager.GetViewEntityTemplteID(501),
        "Npc by templet" => m_manager.GetNpcByTempletID(900),
        "Npc by a monster's templet" => m_manager.GetNpcByTempletID(501),
        "Whale" => m_manager.GetWhaleViewEntity(),
        "Duel flag" => m_manager.GetDuelFlagByDuelUUID(77),
        "Duel flag unknown" => m_manager.GetDuelFlagByDuelUUID(78),
        "Nearest monster" => m_manager.GetNeareastMonster(m_manager.Player),
        "Nearest in templet" => m_manager.GetNeareastEntityInTempletID(501),
        "Nearest in templet beyond ten" => m_manager.GetNeareastEntityInTempletID(502),
        "One nearest" => ViewEntityManager.GetOneNearest(new Vector3(-4, 0, 0), [V(4), V(5), V(6)]),
        "One nearest of none" => ViewEntityManager.GetOneNearest(Vector3.Zero, []),
        "Closest monster normal" => m_manager.GetClosestMonsterNormal(),
        _ => throw new ArgumentException(query),
    };

    [Theory]
    [InlineData("GbId player", 1)]                 // the mirror with the same global id is passed over
    [InlineData("GbId other", 2)]                  // the pet registered before it has no global id of its own
    [InlineData("GbId none", 0)]
    [InlineData("GbIdAndType mirror", 10)]
    [InlineData("GbIdAndType pet", 0)]
    [InlineData("Templet monster", 4)]
    [InlineData("Npc by templet", 7)]
    [InlineData("Npc by a monster's templet", 0)]
    [InlineData("Whale", 8)]
    [InlineData("Duel flag", 9)]
    [InlineData("Duel flag unknown", 0)]
    [InlineData("Nearest monster", 5)]             // two monsters 5 away: the later one wins
    [InlineData("Nearest in templet", 4)]          // two 5 away: the first one wins
    [InlineData("Nearest in templet beyond ten", 6)]
    [InlineData("One nearest", 5)]
    [InlineData("One nearest of none", 0)]
    [InlineData("Closest monster normal", 4)]      // the first of the two equal ones; the whale is farther
    public void EachQueryFindsItsView(string query, int expectedId)
    {
        Assert.Equal(expectedId, Ask(query)?.m_id ?? 0);
        if (query == "GbId other") Assert.Equal(2, m_manager.GetViewEntityIdByGbId(200));
    }

    [Fact]
    public void TheNearestMonsterIsFoundAtTenButNotBeyond()
    {
        m_manager.RemoveViewEntity(4);
        m_manager.RemoveViewEntity(5);
        Assert.Null(m_manager.GetNeareastMonster(m_manager.Player));   // 6 stands at 10.01
        V(6).Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(6, m_manager.GetNeareastMonster(m_manager.Player)?.m_id);
    }

    [Fact]
    public void DeadOrUnbornViewsAreSkippedBySearchesThatWantTheLiving()
    {
        V(5).FullState = new StateData(1L << (int)CHARACTER_STATE.CS_DIE, 0);
        Assert.Equal(4, ViewEntityManager.GetOneNearest(new Vector3(-4, 0, 0), [V(4), V(5)])?.m_id);
        V(4).m_entity!.bornState = 2;   // still appearing
        Assert.Equal(6, m_manager.GetClosestMonsterNormal()?.m_id);
    }

    [Fact]
    public void ARemovedDuelFlagIsNoLongerFound()
    {
        m_manager.RemoveViewEntity(9);
        Assert.Null(m_manager.GetDuelFlagByDuelUUID(77));
        Assert.False(m_manager.m_singleDuelFlags.ContainsKey(77));
    }

    // Ties follow the registry's order: a freed slot is taken by the next view, so it is enumerated where the
    // removed one stood.
    [Fact]
    public void TheRegistryEnumeratesInSlotOrderReusingTheLastFreedSlot()
    {
        var ids = () => m_manager.GetAllViewEntities().Keys.ToArray();
        Assert.Equal([10, 1, 3, 2, 4, 5, 6, 7, 8, 9], ids());
        m_manager.Unregister(4);
        m_manager.Unregister(3);
        Monster(11, 501, Vector3.Zero);
        Monster(12, 501, Vector3.Zero);
        Assert.Equal([10, 1, 11, 2, 12, 5, 6, 7, 8, 9], ids());
    }

    [Fact]
    public void TheCampListsTakeCombatUnitsByForce()
    {
        var same = m_manager.GetEntitiesOfSameCamp(V(4))!.Select(v => v.m_id).ToArray();
        Assert.Equal([5, 6, 8], same);
        // Monsters without a creep record are not selectable; a hostile whale is.
        Assert.Equal([8], m_manager.GetEntitiesOfOtherCamp(V(1))!.Select(v => v.m_id));
        Assert.Null(new ViewEntityManager().GetEntitiesOfSameCamp(V(4)));
    }
}

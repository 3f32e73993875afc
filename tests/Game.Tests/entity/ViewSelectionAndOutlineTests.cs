/*
 * Covers the answers ViewEntityManager and ViewEntity give about selection, outline slots, camp,
 * race, duels and HUD visibility. The helpers build real views on bare scene objects and register
 * them with a manager that the constructor makes the global instance. Monster records come from a
 * small creep_base table, and the script side is replaced by a proxy that reports the relation
 * held in a static field. Both global hooks and that field outlive a test, so Dispose puts them
 * back before the tables and the host go.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Util;
using MessagePack;

namespace Game.Tests.Entity;

// Who may be selected, the outline slots of players' views, and the camp, race and duel answers of a view.
[Collection(GlobalStateCollection.Name)]
public sealed class ViewSelectionAndOutlineTests : IDisposable
{
    /// <summary>
    /// Keys of the two creep_base rows, also used as templet ids; the tests use 999 for an id
    /// without a row.
    /// </summary>
    private const uint Selectable = 501, Unselectable = 502;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_manager = new();
    /// <summary>
    /// Static because DispatchProxy.Create constructs the stub itself, leaving no constructor
    /// argument through which a test could pass the value.
    /// </summary>
    private static int s_relation;

    public ViewSelectionAndOutlineTests()
    {
        File.WriteAllBytes(m_tables.Folder + "chs/creep_base.txt", MessagePackSerializer.Serialize(new creep_bases
        {
            m_items =
            {
                [Selectable] = new creep_base { m_Id = Selectable, m_isSelectable = 1 },
                [Unselectable] = new creep_base { m_Id = Unselectable, m_isSelectable = 0 },
            },
        }, ConfigSerializer.PlainOptions));
        ViewEntityManager.Instance = m_manager;
        // Each call makes a new proxy, but all of them read s_relation when invoked, so a test may
        // set it at any time before asking.
        ViewEntityManager.PlayerData = () => DispatchProxy.Create<LuaDataUserInfoManager, RelationStub>();
    }

    public void Dispose()
    {
        // PlayerData is static, so without this the tests that run later in the process would
        // still get the stub.
        ViewEntityManager.PlayerData = static () => DataUserInfoManager.Instance.luaDataUserInfoManager;
        ViewEntityManager.Instance = null;
        s_relation = 0;
        m_tables.Dispose();
        m_host.Dispose();
    }

    // The scripts' relation is whatever the test sets; every other question answers its default.
    public class RelationStub : DispatchProxy
    {
        /// <summary>
        /// Value types answer their zero, such as false or 0, and reference types null. Void is
        /// also a value type to reflection but cannot be instantiated, so it is excluded and yields
        /// null.
        /// </summary>
        protected override object? Invoke(MethodInfo? m, object?[]? args) => m!.Name switch
        {
            nameof(LuaDataUserInfoManager.GetEntityRelation) => s_relation,
            _ => m.ReturnType.IsValueType && m.ReturnType != typeof(void) ? Activator.CreateInstance(m.ReturnType) : null,
        };
    }

    /// <summary>
    /// Id and entity are filled in before Register, so the manager never receives a half-built
    /// view.
    /// </summary>
    private T Add<T>(int id, EntityCommon entity) where T : ViewEntity, new()
    {
        entity.id = id;
        var view = new SceneObject("v" + id).Add<T>();
        view.m_id = id;
        view.m_entity = entity;
        m_manager.Register(view);
        return view;
    }

    /// <summary>
    /// The entity's monsterId stays unset, so a result that varies with the templet must come from
    /// the view's templetID.
    /// </summary>
    private ViewMonster Monster(int id, uint templet, byte bornState, int visibility = 1)
    {
        var m = Add<ViewMonster>(id, new EntityCommon { classType = ClassType.Monster, force = 2, bornState = bornState });
        m.templetID = (int)templet;
        m.m_visibility = visibility;
        return m;
    }

    /// <summary>
    /// Each refused row differs in one value from the accepted row 501, 5, 1, so a failure points
    /// to the single condition that broke.
    /// </summary>
    [Theory]
    [InlineData(Selectable, 3, 1, true)]       // moving
    [InlineData(Selectable, 5, 1, true)]       // normal
    [InlineData(Selectable, 8, 1, true)]       // soul
    [InlineData(Selectable, 2, 1, false)]      // still appearing
    [InlineData(Selectable, 6, 1, false)]      // stone
    [InlineData(Selectable, 5, 2, false)]      // invisible
    [InlineData(Selectable, 5, 3, true)]       // invisible but seen
    [InlineData(Unselectable, 5, 1, false)]    // its record says no
    [InlineData(999u, 5, 1, false)]            // no record at all
    public void AMonsterIsSelectableByItsBornStateVisibilityAndRecord(uint templet, byte bornState, int visibility, bool expected) =>
        Assert.Equal(expected, ViewEntityManager.IsCanBeSelected(Monster(1, templet, bornState, visibility)));

    /// <summary>
    /// The views are plain ViewEntity objects, so the entity's classType decides, not the C# type.
    /// Both whale rows share born state 5 and differ only in force: 2 is accepted, 1 is not.
    /// </summary>
    [Theory]
    [InlineData(ClassType.Pet, 0, true)]
    [InlineData(ClassType.Collection, 0, true)]
    [InlineData(ClassType.Whale, 2, true)]
    [InlineData(ClassType.Whale, 1, false)]
    [InlineData(ClassType.Teleporter, 0, false)]
    public void OtherClassesAreSelectableByTheirKind(ClassType type, int force, bool expected)
    {
        var view = Add<ViewEntity>(1, new EntityCommon { classType = type, force = force, bornState = 5 });
        Assert.Equal(expected, ViewEntityManager.IsCanBeSelected(view));
        // A view that never got an entity must answer false rather than throw.
        Assert.False(ViewEntityManager.IsCanBeSelected(new SceneObject("bare").Add<ViewEntity>()));
    }

    /// <summary>
    /// Setting the witness type makes the view ask for an outline, so a slot may already be taken
    /// when this returns. The order in which tests create avatars therefore matters.
    /// </summary>
    private ViewAvatar Avatar(int id, int witness = (int)WitnessType.Complete)
    {
        var v = Add<ViewAvatar>(id, new Avatar { classType = ClassType.Avatar, gbId = (ulong)id });
        v.EntityWitnessType = witness;
        return v;
    }

    // A view holding a slot keeps it when asked again; only a new view needs a free one, and a view that lets
    // go frees its slot for the next.
    [Fact]
    public void PlayersViewsShareTheOutlineSlotsWithoutLosingTheirOwn()
    {
        // Must be set before the avatars exist, since they claim slots as they are made: 1 and 2
        // fill both and 3 is left out.
        m_manager.OutlineMaxNum = 2;
        var a = Avatar(1);
        var b = Avatar(2);
        var c = Avatar(3);
        Assert.True(a.m_outlineEnable);
        Assert.True(b.m_outlineEnable);
        Assert.False(c.m_outlineEnable);
        Assert.True(ViewEntityManager.IsOutlineVisiable(a, true));   // asked again: still its slot
        Assert.Equal(2, m_manager.m_outLineDic.Count);
        b.EntityWitnessType = (int)WitnessType.Name;                 // seen by name only: slot freed
        Assert.False(b.m_outlineEnable);
        // The slot b gave up goes to c while a keeps the other, so the two slots are full again.
        c.SetOutlineVisiable(true, false);
        Assert.True(c.m_outlineEnable);
        // Removing a view must also release its slot. With b already out, only 3 remains.
        m_manager.RemoveViewEntity(1);
        Assert.Equal([3], m_manager.m_outLineDic.Keys);
    }

    [Fact]
    public void MonstersAndNpcsFollowTheirSwitchesAndPetsTheirOwnersOutline()
    {
        var monster = Monster(1, Selectable, 5);
        Assert.True(ViewEntityManager.IsOutlineVisiable(monster, true));
        m_manager.EnableMonsterOutline = false;
        Assert.False(ViewEntityManager.IsOutlineVisiable(monster, true));
        var player = Avatar(2);
        m_manager.Player = player;
        // Host 2 is the player's view, which holds an outline, so the pet gets one. Host 9 below
        // matches no view, and the pet loses it.
        var pet = Add<ViewPet>(3, new EntityCommon { classType = ClassType.Pet, hostId = 2 });
        Assert.True(ViewEntityManager.IsOutlineVisiable(pet, true));
        pet.m_entity!.hostId = 9;
        Assert.False(ViewEntityManager.IsOutlineVisiable(pet, true));
        Assert.False(ViewEntityManager.IsOutlineVisiable(Add<ViewEntity>(4, new EntityCommon { classType = ClassType.Teleporter }), true));
    }

    [Fact]
    public void TheRefreshGivesTheSlotsOutAnew()
    {
        // With one slot, a takes it by being created first, although b is the player. The refresh
        // has to take it back from a before b can have it.
        m_manager.OutlineMaxNum = 1;
        var a = Avatar(1);
        var b = Avatar(2);
        m_manager.Player = b;
        Assert.True(a.m_outlineEnable);
        m_manager.RefreshOulineVisiable();   // the player is served first
        Assert.True(b.m_outlineEnable);
        Assert.False(a.m_outlineEnable);
        Assert.Equal([2], m_manager.m_outLineDic.Keys);
    }

    /// <summary>
    /// A friend or enemy relation decides in the rows that have one. Neutral depends on the scene:
    /// a guild battle gives CT_None even to the player, while a dungeon falls back on isPlayer,
    /// giving CT_Self or CT_All.
    /// </summary>
    [Theory]
    [InlineData(GameSceneType.ST_In_GuildBattle, EntityRelation.Enemy, false, CampType.CT_Enemy)]
    [InlineData(GameSceneType.ST_In_GuildBattle, EntityRelation.Friend, false, CampType.CT_Friend)]
    [InlineData(GameSceneType.ST_In_GuildBattle, EntityRelation.Neutral, true, CampType.CT_None)]
    [InlineData(GameSceneType.ST_In_Dungeon, EntityRelation.Enemy, true, CampType.CT_Enemy)]
    [InlineData(GameSceneType.ST_In_Dungeon, EntityRelation.Neutral, true, CampType.CT_Self)]
    [InlineData(GameSceneType.ST_In_Dungeon, EntityRelation.Neutral, false, CampType.CT_All)]
    public void TheCampFollowsTheScriptsRelationAndTheScene(GameSceneType scene, int relation, bool isPlayer, CampType expected)
    {
        s_relation = relation;
        var me = Avatar(1);
        me.isPlayer = isPlayer;
        var other = Avatar(2);
        Assert.Equal((int)expected, me.GetCampType(scene, other));
    }

    /// <summary>
    /// Some classes need a second field: a mirror with host 5 is All but with host 0 is Robot, and
    /// a whale counts as a monster with force 2 but not with force 1.
    /// </summary>
    [Theory]
    [InlineData(ClassType.Avatar, 0, 0, 0, RaceType.Avatar)]
    [InlineData(ClassType.AvatarMirror, 5, 0, 0, RaceType.All)]
    [InlineData(ClassType.AvatarMirror, 0, 0, 0, RaceType.Robot)]
    [InlineData(ClassType.Monster, 0, 1, 0, RaceType.MonsterExGBBoss)]   // a boss outside guild battles
    [InlineData(ClassType.Pet, 0, 0, 0, RaceType.Pet)]
    [InlineData(ClassType.PlunderPet, 0, 0, 0, RaceType.MonsterExGBBoss)]
    [InlineData(ClassType.Whale, 0, 0, 2, RaceType.MonsterExGBBoss)]
    [InlineData(ClassType.Whale, 0, 0, 1, RaceType.All)]
    [InlineData(ClassType.Npc, 0, 0, 0, RaceType.All)]
    public void TheRaceFollowsTheClass(ClassType type, int hostId, byte isBoss, int force, int expected)
    {
        var view = Add<ViewEntity>(1, new EntityCommon { classType = type, hostId = hostId, isBoss = isBoss, force = force });
        Assert.Equal(expected, view.GetRaceType());
        // Without an entity there is no class to read, and the answer is All.
        Assert.Equal(RaceType.All, new SceneObject("bare").Add<ViewEntity>().GetRaceType());
    }

    // Only the two sides of one running duel are enemies in it; a bystander, a different duel or the view itself are not.
    [Fact]
    public void DuelEnemiesAreTheOtherSideOfTheSameDuel()
    {
        // Builds a new info object per call, so two duelists are matched by equal duel ids and not
        // by a shared reference.
        static Avatar Duelist(ulong duel, byte status) => new() { classType = ClassType.Avatar, bigWorldDuelCacheInfo = new() { duelUUID = duel, duelStatus = status } };
        var a = Add<ViewAvatar>(1, Duelist(7, 2));
        var b = Add<ViewAvatar>(2, Duelist(7, 2));
        var stranger = Add<ViewAvatar>(3, Duelist(0, 0));
        var otherDuel = Add<ViewAvatar>(4, Duelist(8, 2));
        // The pet carries no duel info of its own; its answers come through host 1, which is a.
        // That makes it an enemy to b but not to a.
        var aPet = Add<ViewPet>(5, new EntityCommon { classType = ClassType.Pet, hostId = 1 });
        Assert.True(a.IsInDuel());
        Assert.True(aPet.IsInDuel());
        Assert.False(stranger.IsInDuel());
        Assert.True(a.IsEnemyInBigWorldDuel(b));
        Assert.True(b.IsEnemyInBigWorldDuel(aPet));
        Assert.False(a.IsEnemyInBigWorldDuel(aPet));        // its own pet
        Assert.False(a.IsEnemyInBigWorldDuel(stranger));
        Assert.False(a.IsEnemyInBigWorldDuel(otherDuel));
        Assert.False(a.IsEnemyInBigWorldDuel(a));
        Assert.False(a.IsEnemyInSingleDuel(b));             // no one-to-one duel
        // The one-to-one duel is matched on the entity's own duelUUID, separate from the big-world
        // info. Sharing duel 7 there was not enough above; sharing 9 here is.
        a.m_entity!.duelUUID = b.m_entity!.duelUUID = 9;
        Assert.True(a.IsEnemyInSingleDuel(b));
        Assert.False(a.IsEnemyInSingleDuel(null));
    }

    /// <summary>
    /// The answer has three values, not two: another's pet moves from 0 to 1 once selected, an
    /// avatar and a whale give 1 unselected, and a monster gives -1.
    /// </summary>
    [Theory]
    [InlineData("avatar", false, 1)]
    [InlineData("other pet", false, 0)]
    [InlineData("other pet", true, 1)]
    [InlineData("whale", false, 1)]
    [InlineData("monster", false, -1)]
    public void TheHudOpinionFollowsTheKindAndTheSettings(string kind, bool selected, int expected)
    {
        ViewEntity view = kind switch
        {
            "avatar" => Avatar(1),
            "other pet" => Add<ViewPet>(2, new EntityCommon { classType = ClassType.Pet, hostId = 9 }),
            "whale" => Add<ViewWhale>(3, new EntityCommon { classType = ClassType.Whale }),
            _ => Monster(4, Selectable, 5),
        };
        Assert.Equal(expected, view.IsHudVisiable(selected));
    }
}

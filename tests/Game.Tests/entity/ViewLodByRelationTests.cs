/*
 * Checks which level-of-detail factor a view receives for its class and its relation to the
 * player. The constructor replaces the static lookups for teammates, raid, friends and the
 * player's own data, and Dispose puts lookups back so later tests do not see these answers. A test
 * fills the relation sets, registers views through View, applies the row from Level and reads the
 * factor back with FactorOf.
 */
using System.Reflection;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Render;
using Game.Util;

namespace Game.Tests.Entity;

// Each view's level of detail follows its relation to the player, tested in the order the relations rank.
[Collection(GlobalStateCollection.Name)]
public sealed class ViewLodByRelationTests : IDisposable
{
    private const ulong PlayerGuild = 77;
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_manager = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field capture the
    /// values before they are replaced.
    /// </summary>
    private readonly PerformanceLevelInfo m_oldLevel = PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo;
    private readonly Func<PlayerSpaceInfo?> m_oldPlayerInfo = MyUtils.PlayerInfo;
    /// <summary>
    /// Static because DispatchProxy creates the stub itself and gives no chance to hand it a test's
    /// own sets. They therefore outlive a test and have to be cleared in Dispose.
    /// </summary>
    private static readonly HashSet<ulong> s_teammates = [], s_raid = [], s_friends = [];

    public ViewLodByRelationTests()
    {
        ViewEntityManager.Instance = m_manager;
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo = new PerformanceLevelInfo();
        ViewEntityManager.PlayerData = () => DispatchProxy.Create<LuaDataUserInfoManager, PlayerDataStub>();
        ViewEntityManager.IsMyFriend = s_friends.Contains;
        MyUtils.PlayerInfo = () => new PlayerSpaceInfo(1, 0, PlayerGuild, 0, 1);
    }

    public void Dispose()
    {
        // These two lookups are written out again here, not restored from saved values as the two
        // below are, so they have to be kept in step with the ones the manager uses in play.
        ViewEntityManager.PlayerData = static () => DataUserInfoManager.Instance.luaDataUserInfoManager;
        ViewEntityManager.IsMyFriend = static gbId => DataUserInfoManager.Instance.IsMyFriend(gbId);
        MyUtils.PlayerInfo = m_oldPlayerInfo;
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo = m_oldLevel;
        s_teammates.Clear();
        s_raid.Clear();
        s_friends.Clear();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    // Answers the two relation questions from the sets above; every other question answers its default.
    public class PlayerDataStub : DispatchProxy
    {
        /// <summary>
        /// A method returning a value type needs a boxed default, such as false or 0, because the
        /// proxy cannot unbox null; reference and void methods get null.
        /// </summary>
        protected override object? Invoke(MethodInfo? m, object?[]? args) => m!.Name switch
        {
            nameof(LuaDataUserInfoManager.IsTeammate) => s_teammates.Contains((ulong)args![0]!),
            nameof(LuaDataUserInfoManager.IsInMyRaid) => s_raid.Contains((ulong)args![0]!),
            _ => m.ReturnType.IsValueType && m.ReturnType != typeof(void) ? Activator.CreateInstance(m.ReturnType) : null,
        };
    }

    // Every factor apart, so the chosen one shows in the first switch height (0.6 / factor).
    private static performanceLevel_performanceLevel Level() => new()
    {
        m_Id = 1, m_selfLod = 2, m_selfPetLod = 3, m_teammateLod = 4, m_teammatePetLod = 5, m_groupMemberLod = 6,
        m_groupMemberPetLod = 7, m_friendLod = 8, m_friendPetLod = 9, m_guildMemberLod = 10, m_guildMemberPetLod = 11,
        m_otherLod = 12, m_otherPetLod = 13, m_NPCLod = 14, m_monsterLod = 15, m_BOSSLod = 16,
    };

    /// <summary>
    /// Registers the view last, with its id, entity and group in place. This has to happen before
    /// ApplyRow, which passes the new factors on to registered views.
    /// </summary>
    private (T view, LodGroup lod) View<T>(int id, ClassType type, ulong gbId = 0, ulong guild = 0, int host = 0)
        where T : ViewEntity, new()
    {
        var view = new SceneObject(type + "_" + id).Add<T>();
        view.m_id = id;
        view.m_entity = new EntityCommon { id = id, classType = type, gbId = gbId, guildUUID = guild, hostId = host };
        var lod = new SceneObject("lod", view.Transform).Add<LodGroup>();
        lod.SetLods([new LodLevel(0.6f, null), new LodLevel(0.3f, null)]);
        m_manager.Register(view);
        return (view, lod);
    }

    /// <summary>
    /// Inverts the scaling: with factor 4 the first height drops from 0.6 to 0.15, and 0.6 / 0.15
    /// gives 4 again. It holds only for groups that start at 0.6, as View sets them.
    /// </summary>
    private static float FactorOf(LodGroup lod) => 0.6f / lod.GetLods()[0].ScreenRelativeTransitionHeight;

    // An avatar's relations in rank order: a teammate who is also a friend and guild member counts as a teammate.
    [Theory]
    [InlineData("self", 2)]
    [InlineData("teammate", 4)]
    [InlineData("raid", 6)]
    [InlineData("friend", 8)]
    [InlineData("guild", 10)]
    [InlineData("other", 12)]
    public void AnAvatarTakesTheFactorOfItsClosestRelation(string relation, float factor)
    {
        const ulong gb = 500;
        // Closer relations also receive the looser ones. "raid" is in the raid and friend sets and
        // in the player's guild, so a factor of 6 proves that raid is tested before friend (8) and
        // guild (10).
        if (relation == "teammate") s_teammates.Add(gb);
        if (relation is "teammate" or "raid") s_raid.Add(gb);
        if (relation is "teammate" or "raid" or "friend") s_friends.Add(gb);
        ulong guild = relation is "other" ? 0 : PlayerGuild;
        var (view, lod) = View<ViewAvatar>(9, ClassType.Avatar, gb, guild);
        PerformanceLevelManager.Instance.ApplyRow(Level());
        // The local player is known by the connection's entity id, which this view's entity does not carry.
        if (relation == "self") m_manager.RefreshLod(ClassType.Avatar, view, true);
        else m_manager.RefreshLod(view.m_entity, view);
        Assert.Equal(factor, FactorOf(lod), 3);
    }

    // A pet follows its host: the player's, a teammate's, then hosts in the raid, friends and the guild.
    [Theory]
    [InlineData("self", 3)]
    [InlineData("teammate", 5)]
    [InlineData("raid", 7)]
    [InlineData("friend", 9)]
    [InlineData("guild", 11)]
    [InlineData("other", 13)]
    [InlineData("none", 13)]
    public void APetTakesTheFactorOfItsHost(string relation, float factor)
    {
        const ulong gb = 600;
        var (player, _) = View<ViewAvatar>(1, ClassType.Avatar, 1, PlayerGuild);
        m_manager.Player = player;
        // For "none" no view with id 2 exists, so the pet's host cannot be found and the pet falls
        // back to 13, the same as for an unrelated host. Unlike the avatar test, a host has just
        // one relation at a time.
        if (relation != "none") View<ViewAvatar>(2, ClassType.Avatar, gb, relation == "guild" ? PlayerGuild : 0);
        if (relation == "teammate") s_teammates.Add(gb);
        if (relation == "raid") s_raid.Add(gb);
        if (relation == "friend") s_friends.Add(gb);
        var (pet, lod) = View<ViewPet>(3, ClassType.Pet, host: relation == "self" ? 1 : 2);
        PerformanceLevelManager.Instance.ApplyRow(Level());
        Assert.Equal(factor, FactorOf(lod), 3);
    }

    // NPCs, monsters, other classes and views of the UI.
    [Theory]
    [InlineData(ClassType.Npc, false, 14)]
    [InlineData(ClassType.CNpc, false, 14)]
    [InlineData(ClassType.Monster, false, 15)]
    [InlineData(ClassType.Collection, false, 1)]
    [InlineData(ClassType.Monster, true, 100)]
    public void OtherClassesTakeTheirOwnFactor(ClassType type, bool ui, float factor)
    {
        var (view, lod) = View<ViewEntity>(4, type);
        // Set after registration but before the row is applied, which is when the flag is read.
        // The same monster without it takes 15.
        view.isUIEntity = ui;
        PerformanceLevelManager.Instance.ApplyRow(Level());
        // 100 is not a factor from the row. Dividing 0.6 by 100 would give 0.006, but the height
        // stops at 0.02, so the height itself is compared; FactorOf would return 30 here.
        if (factor >= 100) Assert.Equal(0.02f, lod.GetLods()[0].ScreenRelativeTransitionHeight, 5);
        else Assert.Equal(factor, FactorOf(lod), 3);
    }
}

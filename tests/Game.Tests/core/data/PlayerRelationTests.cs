/*
 * Tests which guild a view counts for in a guild battle, how that guild stands to the player's,
 * and how friends are looked up. The script side is played by small Lua tables attached to an
 * Avatar as luaAvatar or luaEntity, and the map settings come from a fake config. Player builds
 * the player and installs the ViewEntityManager, and View then adds further entities to it, so
 * Player has to run first. Config, view registry and player data are global, and Dispose restores
 * or clears them after each test.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Util;
using Game.Util;
using Ravel;

namespace Game.Tests.Core.Data;

[Collection(GlobalStateCollection.Name)]
public sealed class PlayerRelationTests : IDisposable
{
    private const uint GuildBattleMap = 6003, FieldMap = 300;
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();
    private readonly FakeUtilsConfig m_config = new();
    private readonly IMyUtilsConfig m_savedConfig = MyUtils.Config;
    private readonly Game.Tests.Core.Lua.LuaManagerFixture m_lua;
    private readonly LuaEnv m_env;

    public PlayerRelationTests()
    {
        m_lua = new Game.Tests.Core.Lua.LuaManagerFixture(m_host);
        m_lua.Write("GameMain.lua", "return {}");
        m_env = m_lua.Start().GetRavelEnv()!;
        DataUserInfoManager.ResetForTests();
        MyUtils.Config = m_config;
        // The two records differ only in their first two values, 6 and 3 against 2 and 0. The
        // tests need 6003 to count as a guild battle and 300 not to.
        m_config.GamePlay[GuildBattleMap] = new GamePlayFields(6, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        m_config.GamePlay[FieldMap] = new GamePlayFields(2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
    }

    public void Dispose()
    {
        MyUtils.Config = m_savedConfig;
        ViewEntityManager.Instance = null;
        DataUserInfoManager.ResetForTests();
        m_lua.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    private static DataUserInfoManager M => DataUserInfoManager.Instance;

    /// <summary>
    /// Evaluates a Lua table constructor and returns the new table, so each call gives a table of
    /// its own.
    /// </summary>
    private LuaTable Table(string lua) => (LuaTable)m_env.DoString("return " + lua)![0]!;

    /// <summary>
    /// Builds the player with id 100 and makes it known both as entity and as view. A null
    /// avatarSide or entityTable leaves that Lua side unset, which some tests use as a case of its
    /// own.
    /// </summary>
    private Avatar Player(ulong guild, uint spaceNo, string? avatarSide = null, string? entityTable = null)
    {
        _ = M; // the player data registers the typed bridges the casts below use
        var player = new Avatar { id = 100, guildUUID = guild, spaceNo = spaceNo };
        if (avatarSide != null) player.luaAvatar = Table(avatarSide).Cast<LuaAvatar>();
        if (entityTable != null) player.luaEntity = Table(entityTable);
        var registry = new ViewEntityManager { PlayerEntity = player };
        var view = new SceneObject("Player").Add<ViewAvatar>();
        view.m_id = 100;
        view.isPlayer = true;
        view.m_entity = player;
        registry.Player = view;
        registry.Register(view);
        ViewEntityManager.Instance = registry;
        return player;
    }

    /// <summary>
    /// Ids must differ within a test: the player has 100, the usual host 200 and the target 5. The
    /// registry is taken from ViewEntityManager.Instance, which is there only once Player has run.
    /// </summary>
    private static ViewEntity View(int id, EntityCommon entity)
    {
        var view = new SceneObject("View" + id).Add<ViewEntity>();
        view.m_id = id;
        view.m_entity = entity;
        ViewEntityManager.Instance!.Register(view);
        return view;
    }

    /// <summary>
    /// The first table maps a map number to the guild that holds it, the second a guild to its
    /// relation: 0 reads as neutral and 1 as enemy. A guild in neither role, such as 99, reads as
    /// enemy too.
    /// </summary>
    private const string BattleSide = "{ m_guildBattleFieldInfo_CS = { [6003] = 55 }, m_guildBattleRelationDic_CS = { [77] = 0, [88] = 1 } }";

    // The player's guild is 10, and guild 77 (a view of id 200) is neutral, 88 at war; 55 holds this battlefield.
    [Theory]
    [InlineData("none", true, 0ul, EntityRelation.Enemy)]
    [InlineData("player", true, 0ul, EntityRelation.Enemy)]
    [InlineData("avatar 77", true, 77ul, EntityRelation.Neutral)]
    [InlineData("avatar 88", true, 88ul, EntityRelation.Enemy)]
    [InlineData("avatar 99", true, 99ul, EntityRelation.Enemy)]
    [InlineData("avatar 10", true, 10ul, EntityRelation.Friend)]
    [InlineData("avatar 77", false, 0ul, EntityRelation.Enemy)]
    [InlineData("mirror of 200", true, 77ul, EntityRelation.Neutral)]
    [InlineData("mirror of 0", true, 0ul, EntityRelation.Enemy)]
    [InlineData("pet of 200", true, 77ul, EntityRelation.Neutral)]
    [InlineData("pet of player", true, 10ul, EntityRelation.Friend)]
    [InlineData("pet of 300", true, 0ul, EntityRelation.Enemy)]
    [InlineData("summon of 200", true, 77ul, EntityRelation.Neutral)]
    [InlineData("boss", true, 55ul, EntityRelation.Enemy)]
    [InlineData("idolum", true, 55ul, EntityRelation.Enemy)]
    [InlineData("monster", true, 0ul, EntityRelation.Enemy)]
    [InlineData("npc", true, 0ul, EntityRelation.Enemy)]
    public void AViewFightsForItsOwnOrItsHostsGuildAndBossesForTheFieldsHolder(string kind, bool inBattle, ulong guild, int relation)
    {
        var player = Player(10, inBattle ? GuildBattleMap : FieldMap, BattleSide);
        // Pets, summons and mirrors with hostId 200 get guild 77 by way of this view. No view has
        // the id 300, so the pet of 300 ends with guild 0.
        View(200, new Avatar { id = 200, guildUUID = 77 });
        // A monster counts for the field's holder, 55, only with isBoss set, while an idolum does
        // so without it. The player's own view gives guild 0, although a pet hosted by the player
        // gives 10.
        ViewEntity? target = kind switch
        {
            "none" => null,
            "player" => ViewEntityManager.Instance!.Player,
            "mirror of 200" => View(5, new AvatarMirror { id = 5, hostId = 200 }),
            "mirror of 0" => View(5, new AvatarMirror { id = 5 }),
            "pet of 200" => View(5, new EntityCommon { id = 5, classType = ClassType.Pet, hostId = 200 }),
            "pet of player" => View(5, new EntityCommon { id = 5, classType = ClassType.Pet, hostId = player.id }),
            "pet of 300" => View(5, new EntityCommon { id = 5, classType = ClassType.Pet, hostId = 300 }),
            "summon of 200" => View(5, new EntityCommon { id = 5, classType = ClassType.Summon, hostId = 200 }),
            "boss" => View(5, new EntityCommon { id = 5, classType = ClassType.Monster, isBoss = 1 }),
            "idolum" => View(5, new EntityCommon { id = 5, classType = ClassType.Idolum }),
            "monster" => View(5, new EntityCommon { id = 5, classType = ClassType.Monster }),
            "npc" => View(5, new EntityCommon { id = 5, classType = ClassType.Npc }),
            _ => View(5, new Avatar { id = 5, guildUUID = ulong.Parse(kind[7..]) }),
        };

        // The guild is checked apart from the relation because Enemy has several causes: 88 is at
        // war, 99 has no entry, 55 holds the field and 0 means no guild was found.
        Assert.Equal(guild, M.GetEntityGuildUUIDInGuildBattleByViewEntity(target));
        Assert.Equal(relation, M.GetEntityRelationInGuildBattleByViewEntity(target));
    }

    [Fact]
    public void APlayerWithoutAGuildSeesTargetsOfNoGuildAsFriends()
    {
        // The same monster is an enemy to a player of guild 10. Here both sides have guild 0, the
        // two are equal, and equal guilds are friends.
        Player(0, GuildBattleMap, BattleSide);
        var monster = View(5, new EntityCommon { id = 5, classType = ClassType.Monster });

        Assert.Equal(EntityRelation.Friend, M.GetEntityRelationInGuildBattleByViewEntity(monster));
        Assert.Equal(EntityRelation.Friend, M.GetEntityRelationInGuildBattleByGuildUUID(0));
    }

    [Theory]
    [InlineData("{ m_guildBattleFieldInfo_CS = 'none', m_guildBattleRelationDic_CS = { [77] = 'x' } }")]
    [InlineData("{}")]
    [InlineData(null)]
    public void GuildBattleMapsTheScriptsHaveNotSetOrSetBadlyReadAsEmpty(string? side)
    {
        // The rows cover a string where a map belongs, a string where a relation number belongs,
        // missing fields and no Lua side at all.
        Player(10, GuildBattleMap, side);
        var boss = View(5, new EntityCommon { id = 5, classType = ClassType.Monster, isBoss = 1 });

        // With a readable table the boss would give 55 and guild 77 would be neutral, so 0 and
        // Enemy show that the bad values were dropped without an exception.
        Assert.Equal(0ul, M.GetEntityGuildUUIDInGuildBattleByViewEntity(boss));
        Assert.Equal(EntityRelation.Enemy, M.GetEntityRelationInGuildBattleByGuildUUID(77));
    }

    /// <summary>
    /// Only fType 1 counts as a friend: Bors, with 2, has an entry but is not one. Bors also lacks
    /// a level, which must not stop the name from being read.
    /// </summary>
    private const string Friends =
        "{ myFriends = { [1001] = { gbId = 1001, name = 'Ayla', level = 30, fType = 1 }, [1002] = { gbId = 1002, name = 'Bors', fType = 2 } } }";

    // Friend id, the player's Lua table, expected name (null: no entry), expected friend flag.
    [Theory]
    [InlineData(1001ul, Friends, "Ayla", true)]
    [InlineData(1002ul, Friends, "Bors", false)]
    [InlineData(1003ul, Friends, null, false)]
    [InlineData(1001ul, "{}", null, false)]
    [InlineData(1001ul, "{ myFriends = 'broken' }", null, false)]
    [InlineData(1001ul, "{ myFriends = { [1001] = 'broken' } }", null, false)]
    [InlineData(1001ul, null, null, false)]
    public void FriendsAreLookedUpInThePlayersFriendMap(ulong gbid, string? entityTable, string? name, bool friend)
    {
        Player(10, FieldMap, entityTable: entityTable);

        // An entry and the friend flag are separate answers: 1002 gives a name and false, whereas
        // an unknown id or a broken map or entry gives null and false.
        Assert.Equal(name, M.GetFriendInfo(gbid)?.name);
        Assert.Equal(friend, M.IsMyFriend(gbid));
    }

    [Fact]
    public void WithoutAPlayerEntityThereAreNoFriendsAndNoGuild()
    {
        // This test does not call Player, so the lookups have to cope without a player entity. The
        // view in the last check has no entity assigned either, and still gives guild 0.
        Assert.Null(M.GetFriendInfo(1001));
        Assert.False(M.IsMyFriend(1001));
        Assert.Equal(0ul, M.GetEntityGuildUUIDInGuildBattleByViewEntity(new SceneObject("x").Add<ViewEntity>()));
    }
}

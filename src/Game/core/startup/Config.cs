/*
 * Gathers fixed numbers, names and offsets that other code reads directly, with no methods or
 * logic of its own. The const members are compiled into the code that uses them, so changing one
 * takes effect only after every dependent assembly is rebuilt. The static fields are read at run
 * time and are not readonly, so an assignment anywhere changes the value for all later readers.
 */
using System.Numerics;

namespace Game.Core;

/// <summary>The client's compile-time constants: space numbers, distances, sizes, interaction kinds, ids.</summary>
public static class Config
{
    public const int NavMeshMaxLegalDistance = 5;
    public const int WorldMapWidth = 100;
    public const int WorldMapHeight = 100;
    public const float MoveSpeed = 5.0f;
    public const int LongIdLen = 8;
    public const int ShortIdLen = 6;
    public const int ShowNpcFuncDisForNoRide = 3;
    public const int ShowNpcFuncDisForRide = 5;
    public const uint WorldLine = 1;
    public const uint ShenlongNo = 6000;
    public const uint PrisonLine = 6001;
    public const uint MyHomeNo = 6002;
    public const uint TowerHome = 6003;
    public const uint PlunderHome = 6004;
    public const uint SingleDuelNo = 6005;
    public const uint TeamDuelNo = 6006;
    public const uint GuildNo = 7000;
    public const uint GuildBanditNo = 7001;
    public const uint MarriageNo = 8000;
    public const uint BeforeCreateRole = 4038;
    /// <summary>
    /// C# treats this and groundHeight as two constants because names are case-sensitive; changing
    /// one leaves the other at 1.5.
    /// </summary>
    public const float GroundHeight = 1.5f;
    public const float groundHeight = 1.5f;
    public const int carrySkillCnt = 8;
    public const int hpmpBarWidth = 332;
    public const int hpmpBarHeight = 18;
    public const int hpmpMinWidth = 10;
    public const int playerDefSkillId = 900001;
    public const string playerId = "1001";
    public const float skillChargeTimeMin = 1.0f;
    public const float totalGameTime = 3000.0f;
    public const float distanceAccuracy = 0.3f;
    public const float moveDistanceCheck = 5.0f;
    public const float moveSpeedMax = 50.0f;
    /// <summary>
    /// The interaction kinds run from 1 to 10 without a gap, and 0 is not among them. They are
    /// plain integers, so the compiler does not catch a duplicate when a kind is added.
    /// </summary>
    public const int InteractNormal = 1;
    public const int InteractTeam = 2;
    public const int InteractContact = 3;
    public const int InteractBlack = 4;
    public const int InteractFriend = 5;
    public const int InteractEnemy = 6;
    public const int InteractGuild = 7;
    public const int InteractGroup = 8;
    public const int InteractApGuild = 9;
    public const int InteractRanking = 10;
    public const int TransportGoodsActId = 32000009;
    public const int AreaEnvBigWorldID = 83000000;

    // Agent settings of the run-time navigation-mesh builder: build volume, maximum slope in degrees, climb height.
    public static Vector3 NavMeshBuilderSize = new(64, 150, 64);
    public static float NavMeshBuilderSlope = 45.0f;
    public static float NavMeshBuilderClimb = 0.4f;
    public static string SkillAnimationPrefix = "skill";
    public static uint copiedSpaceNoStart = 10000;
    public static uint copiedSpaceInterval = 10000;
    public static Vector3 monsterOffset = new(0, 0.5f, 0);
    public static Vector3 monsterHeightOfferset = new(0, 0.5f, 0);
    /// <summary>
    /// Squaring a component this large overflows float to infinity, so a computed distance from an
    /// ordinary position is infinite and exceeds any finite range.
    /// </summary>
    public static Vector3 farAway = new(float.MaxValue, float.MaxValue, float.MaxValue);
    /// <summary>The name of the target-selection circle object.</summary>
    public static string selectCircleName = "jiaodiguanghuan";
}

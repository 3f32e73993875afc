/*
 * Gathers fixed values and process-wide settings in one static class. The const members are built
 * into the code that uses them, so changing one needs every user rebuilt. The static fields are
 * read at run time, and an assignment to one is seen by the whole process. One field,
 * m_cameraOccludingLayer, is a cache that the CameraOccludingLayer property fills on first use.
 */
using System.Numerics;

namespace Game.Core;

/// <summary>Fixed values of movement, cameras, loading and rendering, and the conflict-table ids of client actions.</summary>
public static partial class GlobalConst
{
    public const string NormalMonsterShaderName = "Rovask/CharacterShader";
    public const int Yes_Value = 1;
    /// <summary>
    /// Matched by text, so it has to equal the name of the root bone in the model exactly.
    /// </summary>
    public const string PlayerBoneRoot = "Bip001";
    public const uint DefaultCameraId = 33010001;
    public const uint Default25DCameraId = 33010015;
    public const uint RideCameraId = 3301011; // seven digits, unlike the other camera ids
    public const uint TeleportingCameraId = 33100704;
    public const float MapMinYValue = -500f;
    public const int LogIDEnterPlayerRole = 3000;
    public const int LogIDFinishSelectSchool = 3001;
    public const int LogIDFinishSelectFace = 3002;
    public const int LogIDExitPlayStory = 3003;
    public const float MaxUI3DCameraFarPlane = 100f;
    public const float AirWallHeight = 1f;
    public const float DeepWaterDepth = 2f;
    /// <summary>
    /// The text differs from the constant's name; changing it loses whatever is already kept under
    /// the old key.
    /// </summary>
    public const string AutoRidingInNavigationKey = "IsPlayerAutoRidingInNavigation";
    public const float PlayerHeightChangeLerpTime = 0.1f;
    public const float TimeBetweenRideToFly = 0.5f;
    public const float AnimDefaultCrossFadeTime = 0.2f;
    public const string TopDamageFont = "art_font6_fs";
    public const string BottomDamageFont = "art_font2_fs";
    /// <summary>
    /// A negative number cannot be a real distance, so it can be told apart from a stop distance of
    /// 0.
    /// </summary>
    public const int DefaultNavStopDistance = -1;
    /// <summary>
    /// C# has no conversion between bool and byte, so byte flags are compared with this pair.
    /// </summary>
    public const byte TrueByte = 1;
    public const byte FalseByte = 0;
    public const float MaxDistanceForRoof = 1000f;
    public const string MapEntityActNpcId = "actNpc";
    public const float DefaultControllerHeight = 1.5f;
    public const float NavigationObstacleLimit = 0.2f;
    public const uint DefaultLoadingId = 1000;
    public const uint DefaultFxLoadingId = 1002;
    /// <summary>
    /// Equal to the default of uint, so a map id that was never set also matches it.
    /// </summary>
    public const uint DefaultMapIdForDefaultLoading = 0;
    public const uint DefaultSpaceNoForDefaultLoading = 0;
    /// <summary>
    /// Negative, so adding it to a height lowers the point: 1.7 becomes 1.2.
    /// </summary>
    public const float FocusHeadOffsetYForCamera = -0.5f;
    public const float ControllerRadiusInNavigation = 0.3f;
    public const string TeleportClassName = "Teleporter";
    public const float PositionObstacleCheckOffset = 20f;
    public const float VerticalAngleForCameraFly = 0.3f;
    public const float HeightOffGroundForDisableOC = 3f;
    public const float MaxMainCameraNearPlane = 1f;
    public const float PositionSetUpOffset = 1000f;
    public const float GroundCheckUpOffset = 5000f;
    public const string FirstWeaponDunName = "firstWeaponDun";
    public const float BottomCheckDistance = 1000f;
    /// <summary>
    /// As factors, 1 leaves a value unchanged and 0 in the next constant cancels it.
    /// </summary>
    public const float DefaultGrassEffectFactor = 1f;
    public const float FlyGrassEffectFactor = 0f;
    public const int DefaultLineNo = -1;
    public const int DownFPSFact1 = 3;
    public const int DownFPSFact2 = 10;
    public const int DownFPSFact3 = 30;
    public const string CustomIdForEntityNoGravity = "fixedPos";
    /// <summary>
    /// One eighth: a length of 1920 multiplied by it gives 240.
    /// </summary>
    public const float BlurScale = 0.125f;

    /// <summary>
    /// From here on the values are static fields, not constants, so they cannot serve as case
    /// labels, attribute arguments or default parameter values.
    /// </summary>
    public static float MaxGroundOffset = 50f;
    public static string SessionKey = "";
    public static float SyncFrequencySpan = 0.1f;
    public static int BossInt = 1;
    public static float TeleporterTriggerSize = 3f;
    public static int ConfigResPath = 1;
    public static int HomeDefenceID = 31000001;

    // Event ids of client actions in the state-conflict table: asked before the action is allowed.
    public static int ClientTrySingleDuel = 29100032;
    public static int ClientTryAcceptDuel = 29100033;
    public static int ClientTryMove = 29100037;
    public static int ClientTryUseSkill = 29100038;
    public static int ClientTryDoTask = 29100039;
    public static int ClientTryInterNpc = 29100040;
    /// <summary>
    /// Lies outside the run 29100032 to 29100066 of the other actions. The ids have gaps and are
    /// not in order, so one cannot be worked out from its neighbour.
    /// </summary>
    public static int ClientTryUseItem = 29100007;
    public static int ClientTryUsePriorSkill = 29100044;
    public static int ClientTryRide = 29100053;
    public static int ClientTryFly = 29100054;
    public static int ClientTryCatch = 29100036;
    public static int ClientTryFishing = 29100051;
    public static int ClientTryNavigate = 29100062;
    public static int ClientTryStartTrading = 29100063;
    public static int ClientTrySummonMount = 29100056;
    public static int ClientTryTransformation = 29100066;

    /// <summary>
    /// A uint, unlike the int event ids above, so passing it to an int parameter needs a cast.
    /// </summary>
    public static uint NPCSelectedFx = 31600001;
    /// <summary>Key name, in the sheet <c>const_const</c>, of the selected-NPC material.</summary>
    public static string NPCSelectedMat = "xuanzhongNPCMat";
    public static int ServerRefreshTime = 5;
    /// <summary>Size of the ray-cast hit buffer of an entity.</summary>
    public static int EntityHitsCount = 5;
    public static bool IsRelease = false;
    public static bool EnableDebugReceive = false;
    public static bool EnableDebugSend = false;
    public static bool IsDebugTranslate = false;
    public static bool IsUseLocalConfig = false;
    /// <summary>
    /// Text, so an ordinal comparison goes by character and not by number: "1.10" sorts before
    /// "1.9".
    /// </summary>
    public static string PackVersion = "1.0";
    /// <summary>
    /// Holds text spelled like the field itself, not a radius.
    /// </summary>
    public static string fishingPointRandomRadius = "fishingPointRandomRadius";
    public static int loginSceneMusicId = 85000001;
    public static uint eliteInvasionActId = 32000033;
    public static float FakePathPointInsertStep = 10f;
    /// <summary>The reference screen size of the UI.</summary>
    public static Vector2 projectScreenReference = new(1920, 1080);
    /// <summary>
    /// Null means not computed yet. CameraOccludingLayer fills it with ??=, so a value set here
    /// beforehand is returned as it is, and setting it back to null makes the next read build the
    /// mask again.
    /// </summary>
    public static int? m_cameraOccludingLayer;
    public static int SKILL_COLOR_TEST_DELTA = 0;
    public static bool SKILL_COLOR_TEST_ENABLE = false;

    /// <summary>
    /// None is 0, so an unset field of this type reads as None.
    /// </summary>
    public enum FXType
    {
        None = 0, Buff = 1, Attack = 2, Channel = 3, Hit = 4, Skill_Animator = 5, Aureole = 6, Creation = 7,
        Bullet = 8, Chain = 9, Link = 10, TargetLine = 11, Gear = 12, Ride = 13, Teleport = 14, Drop = 15,
        Barrier = 16, Monster = 17, Npc = 18, Summon = 19, OccupationPoint = 20, Scene = 21, UI = 22,
    }

    /// <summary>
    /// The values start at 95, so the default value 0 matches no named member.
    /// </summary>
    public enum MessageType { LabaOfficial = 95, friendMsg = 96, friendSystem = 97, LabaBottom = 98, LabaTop = 99 }

    /// <summary>
    /// The numbers rise from None to RaidLeader, so a test for RaidTeamLeader or above accepts 2
    /// and 3.
    /// </summary>
    public enum RaidAuthEnum { None = 0, RaidMember = 1, RaidTeamLeader = 2, RaidLeader = 3 }

    /// <summary>
    /// Length is the count of the kinds before it, not a kind. An array of that size has slots 0
    /// and 1; a new kind goes before Length, which then has to rise by one.
    /// </summary>
    public enum OCDataType { Detail = 0, Instancing = 1, Length = 2 }

    /// <summary>Bit numbers of an escorted NPC's state.</summary>
    public enum EscortCnpcStateBitMeaningEnum { isGuide = 0, attackMe = 1, avatarIn = 2, walk = 3, waitTalk = 4, isInit = 5 }

    /// <summary>
    /// Consecutive numbers, not powers of two, so the members cannot be combined directly: follow |
    /// talk is 1 | 2 = 3, which equals fight.
    /// </summary>
    public enum EscortPlayerStateMeaningEnum { isGuide = 0, follow = 1, talk = 2, fight = 3 }
}

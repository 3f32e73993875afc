/*
 * Maps class names and school and sex to numeric ids, switches entity layers in camera masks, and
 * checks a skill's target rule. The name map is built on first use and then shared. Layers are
 * switched either directly on a given camera or by an event that carries the mask.
 */
using Game.Entity;
using Engine;
using Game.Core;

namespace Game.Util;

// The helper library's entity helpers: class types, role data ids, render layers and skill target rules.
public static partial class MyUtils
{
    public static Dictionary<string, int>? classNameToType;

    // Entity layers: TransparentFX 1, Player 9, and the force layers 10 to 14.
    private const int EntityLayersMask = 1 << 1 | 1 << 10 | 1 << 11 | 1 << 12 | 1 << 13 | 1 << 14;
    /// <summary>
    /// Kept out of EntityLayersMask because callers choose separately whether the player is
    /// affected.
    /// </summary>
    private const int PlayerLayerBit = 1 << 9;

    /// <summary>The text translation (`LanguageManager.Translate`).</summary>
    public static Func<string, string> Translate { get; set; } = key => Game.Ui.LanguageManager.Instance.Translate(key);

    /// <summary>
    /// The index doubles as the enum value, so ClassType has to run from 0 without gaps. The
    /// finished map is assigned last, so the field never shows a half-filled one.
    /// </summary>
    internal static void InitClassNameToType()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var values = Enum.GetValues<ClassType>();
        for (int i = 0; i < values.Length; i++) map[((ClassType)i).ToString()] = i;
        classNameToType = map;
    }

    /// <summary>
    /// Null and unknown names give 0, which is also the id of the first class.
    /// </summary>
    public static int GetClassType(string className)
    {
        if (classNameToType == null) InitClassNameToType();
        return className != null && classNameToType!.TryGetValue(className, out var v) ? v : 0;
    }

    public static bool IsClassType(int type1, ClassType type2) => type1 == (int)type2;

    public static bool IsOneOfClassType(int type, ClassType[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var t in types)
            if ((int)t == type) return true;
        return false;
    }

    /// <summary>
    /// School 3 and sex 1 give 31; ids stay distinct while sex is a single digit from 0 to 9.
    /// </summary>
    public static int GetRoleDataConfigID(int school, int sex) => school * 10 + sex;

    /// <summary>An entity's render layer: its force plus 8, or 0 without a force.</summary>
    internal static int EntityLayerOfForce(int force) => force == 0 ? 0 : force + 8;

    /// <summary>
    /// Hiding clears the mask's bits and showing sets them; the camera's other layers keep their
    /// state.
    /// </summary>
    public static void IsEntityNotRender(bool notRender, Camera camera, bool playerInclude)
    {
        if (EngineObjectIsNull(camera)) return;
        int mask = EntityLayersMask | (playerInclude ? PlayerLayerBit : 0);
        camera.CullingMask = notRender ? camera.CullingMask & ~mask : camera.CullingMask | mask;
    }

    /// <summary>
    /// The masks are those of the camera overload, 0x7E02 with the player and 0x7C02 without, plus
    /// bit 18.
    /// </summary>
    public static void IsEntityNotRender(bool notRender, bool playerInclude) =>
        EventMgr.Instance.SendEvent(notRender ? EventDef.EVENT_CAMERA_CLEAR_MASK : EventDef.EVENT_CAMERA_ADD_MASK,
            new object[] { playerInclude ? 0x47E02 : 0x47C02 });

    public static void isPlayerRender(bool isRender, Camera camera)
    {
        if (EngineObjectIsNull(camera)) return;
        camera.CullingMask = isRender ? camera.CullingMask | PlayerLayerBit : camera.CullingMask & ~PlayerLayerBit;
    }

    /// <summary>The target rule of a skill over the two views' forces: null when it suits, else the translated refusal.</summary>
    internal static string? CheckTargetRule(string targetString, int releaserForce, int targetForce, bool targetIsReleaser)
    {
        if (string.IsNullOrEmpty(targetString) || targetString.Contains("None", StringComparison.Ordinal) || targetString.Contains("Any", StringComparison.Ordinal))
            return null;
        // The first word found decides, in the order Enemy, Self, Friend; a text with none of them
        // passes. "Friend" with forces 1 and 2 is refused.
        bool ok = targetString.Contains("Enemy", StringComparison.Ordinal) ? releaserForce != targetForce
            : targetString.Contains("Self", StringComparison.Ordinal) ? targetIsReleaser
            : !targetString.Contains("Friend", StringComparison.Ordinal) || releaserForce == targetForce;
        return ok ? null : Translate("目标不正确");
    }
}

using System.Text.RegularExpressions;

namespace Game.Util;

/// <summary>
/// The client's static helper library. Every public non-generic static member is reachable from the
/// scripts, so names and shapes follow what the scripts call. The class keeps static scratch lists that
/// each operation clears before use: main thread only, not re-entrant.
/// </summary>
public static partial class MyUtils
{
    public const string LodKey = "lodlevel";
    public const int LodLevelCount = 4;

    public static uint oneDay = 86400;
    public static uint oneHour = 3600;
    public static uint oneMinus = 60;

    // Patterns built from config or script text run with this bound, so a pathological pattern cannot hang
    // name entry; a match that runs out of time counts as "not allowed".
    public static readonly TimeSpan RegexTimeout = TimeSpan.FromMilliseconds(100);

    public static Regex numAndABCReg = new("[A-Za-z0-9]+$", RegexOptions.None, RegexTimeout);
    public static Regex spaceReg = new(@"^\S+( {0,1}\S+){0,3}$", RegexOptions.None, RegexTimeout);
    public static Regex? allowCharForName;
    public static List<(string pattern, float weight)>? nameByLatinRegularLenList;
    public static string[]? lanWorldRegRange;
    public static string? worldMatchingReg;
    public static string? worldSentenceReg;
    public static string? isWorldReg;
    public static Regex s_LinkRegex = new("<link (.+?) (.+?)=(.+?) (.+?)=(.+?)>", RegexOptions.Singleline, RegexTimeout);

    public static bool UIUseMSAA;
    public static bool EnableModifyMaxLODLevel = true;
    public static float s_SampleBias;
    public static int s_ScreenWidth = -1;
    public static int s_ScreenHeight = -1;
    public static float s_ScreenSizeScale = 1.0f;
    public static float m_digRadius;
    public static string imeiStr = string.Empty;

    /// <summary>The config tables this class reads: the config access point, or a test's own tables.</summary>
    public static IMyUtilsConfig Config { get; set; } = new ConfigDataMPUtilsConfig();
}

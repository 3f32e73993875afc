/*
 * Holds one settings sheet as separate maps by value type, which From fills from a decoded array
 * and the getters read by key. Each constant's prefix tells which map its key belongs to and is
 * not part of the key.
 */
namespace Game.Config;

// Stands in for the config helper's settings sheet "login_set.txt" (only the maps start-up reads).
public sealed class login_set
{
    public const string uint_login_networkError_msgID = "login_networkError_msgID";
    public const string uint_login_packageUpdateFinished_msgID = "login_packageUpdateFinished_msgID";
    public const string string_drevin_decompressionPackOver = "drevin_decompressionPackOver";
    public const string int_msgId_login_lebianTwiceloadFailed = "msgId_login_lebianTwiceloadFailed";
    public const string uint_clientFix_msgID = "clientFix_msgID";

    public Dictionary<string, int> login_set_ints = new();
    public Dictionary<string, uint> login_set_uints = new();
    public Dictionary<string, string?> login_set_strings = new();

    /// <summary>
    /// A missing key reads as 0, just like a stored 0; only the map tells them apart.
    /// </summary>
    public int GetintVal(string key) => login_set_ints.TryGetValue(key, out var v) ? v : 0;
    public uint GetuintVal(string key) => login_set_uints.TryGetValue(key, out var v) ? v : 0;
    public string? GetstringVal(string key) => login_set_strings.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// A slot that is absent or not a map gives an empty map, so short arrays load; a negative
    /// number in slot 2 throws.
    /// </summary>
    internal static login_set From(object?[] a) => new()
    {
        login_set_ints = StandInTableReader.Map(a, 1, StandInTableReader.ToInt),
        login_set_uints = StandInTableReader.Map(a, 2, StandInTableReader.ToUInt),
        login_set_strings = StandInTableReader.Map(a, 3, StandInTableReader.ToText),
    };
}

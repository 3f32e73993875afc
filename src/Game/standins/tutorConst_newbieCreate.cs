/*
 * Keeps integer and text settings in separate maps, which From fills through
 * StandInTableReader.Map and the getters read by key, with a default for a missing one.
 */
namespace Game.Config;

// Stands in for the config helper's settings sheet "tutorConst_newbieCreate.txt" (only the maps start-up reads).
public sealed class tutorConst_newbieCreate
{
    public const string int_openGameCG = "openGameCG";
    public const string string_newRole_model = "newRole_model";

    public Dictionary<string, int> tutorConst_newbieCreate_ints = new();
    public Dictionary<string, string?> tutorConst_newbieCreate_strings = new();

    /// <summary>
    /// A missing key gives 0, so a caller cannot tell it from a stored 0; ask the dictionary itself
    /// when that matters.
    /// </summary>
    public int GetintVal(string key) => tutorConst_newbieCreate_ints.TryGetValue(key, out var v) ? v : 0;
    public string? GetstringVal(string key) => tutorConst_newbieCreate_strings.TryGetValue(key, out var v) ? v : null;

    internal static tutorConst_newbieCreate From(object?[] a) => new()
    {
        tutorConst_newbieCreate_ints = StandInTableReader.Map(a, 1, StandInTableReader.ToInt),
        tutorConst_newbieCreate_strings = StandInTableReader.Map(a, 3, StandInTableReader.ToText),
    };
}

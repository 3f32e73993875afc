namespace Game.Config;

// Stands in for the config helper's settings sheet "overSeaConst_config.txt" (only the map start-up reads).
public sealed class overSeaConst_config
{
    public const string string_dravonGoogleStoreUrl = "dravonGoogleStoreUrl";

    public Dictionary<string, string?> overSeaConst_config_strings = new();

    public string? GetstringVal(string key) => overSeaConst_config_strings.TryGetValue(key, out var v) ? v : null;

    internal static overSeaConst_config From(object?[] a) => new()
    {
        overSeaConst_config_strings = StandInTableReader.Map(a, 3, StandInTableReader.ToText),
    };
}

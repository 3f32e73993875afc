namespace AssetBundles;

/// <summary>The bundle load filter's settings ("abloadFilter.json").</summary>
public sealed class FilterConfig
{
    public bool DefaultAB { get; set; }
    public List<string> DontUseABList { get; set; } = new();
    public List<string> UseABList { get; set; } = new();
}

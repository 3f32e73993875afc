namespace BundleTool;

/// <summary>One bundle to write: its name, its assets (project path to bytes) and the bundles it depends on.</summary>
public sealed record BundleContents(string Name, SortedDictionary<string, byte[]> Assets, SortedSet<string> Dependencies)
{
    public BundleContents(string name) : this(name, new SortedDictionary<string, byte[]>(StringComparer.Ordinal), new SortedSet<string>(StringComparer.Ordinal)) { }
}

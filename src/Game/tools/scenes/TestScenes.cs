namespace Game.Tools;

/// <summary>The developers' test scenes the client opens by name in place of the login screen.</summary>
public static class TestScenes
{
    public const string NavTest = "nav-test";
    public const string LookDev = "lookdev";
    public const string LoadTest = "loadtest";
    public const string SmallWorld = "small-world";

    public static string[] Names => [NavTest, LookDev, LoadTest, SmallWorld];

    public static bool IsKnown(string? name) => name != null && Names.Contains(name);
}

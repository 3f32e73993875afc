namespace Game.Standins;

/// <summary>Stands in for the start-up object: only the application version the login client sends.</summary>
public static class MainStart
{
    /// <summary>The boot configuration's <c>AppVersion4Stop</c>; empty without a configuration.</summary>
    public static string AppVersion { get; set; } = "";

    public static string GetAppVersion() => AppVersion;
}

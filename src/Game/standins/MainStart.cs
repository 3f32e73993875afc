namespace Game.Core;

// Stands in for the start-up object until subsystem 1 lands: the application version the login reports.
public static class MainStart
{
    public static string s_appVersion = "";

    public static string GetAppVersion() => s_appVersion;
}

namespace Game.Standins;

/// <summary>Stands in for the two platform queries of the utility library that the login channel needs.</summary>
public static class MyUtils
{
    /// <summary>Whether the client runs on a PC; the desktop build is one.</summary>
    public static bool PCDevice { get; set; } = true;

    /// <summary>Store-review mode, as the head code said; the login channel then opens an IPv6 socket.</summary>
    public static bool IsInAudit() => Core.MainStart.IsAudit;

    public static bool IsPCDevice() => PCDevice;
}

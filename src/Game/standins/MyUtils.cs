namespace Game.Standins;

/// <summary>Stands in for the platform queries of the utility library until that lands.</summary>
public static class MyUtils
{
    /// <summary>Store-review mode; the login channel then opens an IPv6 socket.</summary>
    public static bool InAudit { get; set; }

    /// <summary>Whether the client runs on a PC; the desktop build is one.</summary>
    public static bool PCDevice { get; set; } = true;

    public static bool IsInAudit() => InAudit;

    public static bool IsPCDevice() => PCDevice;
}

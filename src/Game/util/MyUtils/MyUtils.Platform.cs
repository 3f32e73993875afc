using System.Runtime.InteropServices;

namespace Game.Util;

// Stands in for the device queries of the helper library that the two connections make, until the
// platform services land.
public static partial class MyUtils
{
    /// <summary>Whether the client runs on a PC; the desktop build is one.</summary>
    public static bool PCDevice { get; set; } = true;

    /// <summary>Store-review mode, as the head code said; the connections then prefer IPv6.</summary>
    public static bool IsInAudit() => Core.MainStart.IsAudit;

    public static bool IsPCDevice() => PCDevice;

    /// <summary>Whether the client runs on a PC through the Android-on-PC layer; false until the start-up's detection.</summary>
    public static bool IsAndroidInPc() => Services.AndroidSupportPcInputProcessor.isAndroidInPc;

    /// <summary>No telephony on a desktop: a blank, as a phone without the permission answers.</summary>
    public static string GetAndroidDeviceIMEI() => " ";

    public static int GetSystemVersionOfYourPhone() =>
        int.TryParse(new string(RuntimeInformation.OSDescription.SkipWhile(c => !char.IsDigit(c)).TakeWhile(char.IsDigit).ToArray()), out var v) ? v : 0;
}

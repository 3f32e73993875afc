/*
 * Answers queries about the device and build, some from the running system and the rest from
 * constants or a settable flag; the queries do not depend on each other.
 */
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Game.Util;

// Stands in for the utilities' MyUtils until subsystem 2 lands: only the queries the connection makes.
public static class MyUtils
{
    public static bool s_isInAudit;

    public static bool IsInAudit() => s_isInAudit;

    public static string NetworkState()
    {
        try
        {
            // One non-loopback interface that is up is enough for "WIFI", even a wired one.
            var up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            return up ? "WIFI" : "other";
        }
        catch
        {
            return "other";
        }
    }

    public static string GetConfigChannel() => "";

    public static string GetAndroidDeviceIMEI() => " ";

    /// <summary>
    /// Parses the first run of digits, so "Linux 5.15.0" gives 5; no digits or an overflow gives 0.
    /// </summary>
    public static int GetSystemVersionOfYourPhone() =>
        int.TryParse(new string(RuntimeInformation.OSDescription.SkipWhile(c => !char.IsDigit(c)).TakeWhile(char.IsDigit).ToArray()), out var v) ? v : 0;
}

using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.Core;
using Game.Resources;

namespace Game.Util;

// The helper library's platform members: store-review mode, device and system queries, Android permissions and the
// settings page, the boot configuration's lookup, the server ping and the split-package file lists.
public static partial class MyUtils
{
    public const string ReadPhoneStatePermission = "android.permission.READ_PHONE_STATE";
    public const int PermissionRequestCode = 10001;
    public const string AppDetailsSettingsAction = "android.settings.APPLICATION_DETAILS_SETTINGS";
    public const string NotificationHelperClass = "android.support.v4.app.NotificationManagerCompat";
    public const string MessagingLoginClass = "MessagingLoginSdk";
    public const int PingPollLimit = 30;

    /// <summary>
    /// Whether the client runs on a PC: never in this edition (the Android build, run on a desktop through our
    /// host), so the login client never takes its PC path; tests turn it on to reach that path.
    /// </summary>
    public static bool PCDevice { get; set; }

    /// <summary>Store-review mode: the update service's flag on the publisher's path, the head code's word otherwise.</summary>
    public static bool IsInAudit() =>
        LoadingConfigManager.Instance.Channel() == CommonEnum.ChannelName.Varnel ? DrevinGlobalDefine.isAuditProgramVersion : MainStart.IsAudit;

    public static bool IsPCDevice() => PCDevice;

    public static bool IsAndroidDevice() => true;

    public static bool IsIosDevice() => false;

    public static bool IsIosPermitMicroPhone() => false;

    public static bool IsIosPermitPhotos() => false;

    public static bool IsIosPermitCamera() => false;

    public static bool IsIosPermitNotification() => false;

    public static bool IsIosPermitLocation() => false;

    public static string GetIosUserAgentString() => "";

    public static void RequestIosLocationPermission() { }

    /// <summary>Whether the client runs on a PC through the Android-on-PC layer; false until the start-up's detection.</summary>
    public static bool IsAndroidInPc() => Services.AndroidSupportPcInputProcessor.isAndroidInPc;

    private static string s_deviceId = "";

    /// <summary>
    /// The telephony id, sought once per process: " " unless the phone-state permission is granted and the phone
    /// service gives one. A desktop has no phone service, so it keeps " ".
    /// </summary>
    public static string GetAndroidDeviceIMEI()
    {
        if (s_deviceId.Length > 0) return s_deviceId;
        s_deviceId = " ";
        try
        {
            if (PlatformBridge.CurrentActivity is { } activity && HasAndroidPermission(ReadPhoneStatePermission)
                && activity.Call("getSystemService", "phone") is IPlatformObject phone
                && phone.Call("getDeviceId") is string { Length: > 0 } id)
                s_deviceId = id;
        }
        catch (Exception e)
        {
            Log.Info($"device id: the phone service failed ({e.Message}); kept blank");
        }
        return s_deviceId;
    }

    /// <summary>The system version: token 3 of an Android description, token 2 of an iPhone's, 8.1.0 giving 8.1; 0 elsewhere.</summary>
    public static float GetSystemVersionOfYourPhone() => SystemVersionOf(Device.OsDescription);

    public static float SystemVersionOf(string? description)
    {
        try
        {
            var tokens = (description ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string? token = null;
            if (tokens.Length > 0 && tokens[0].StartsWith("Android", StringComparison.OrdinalIgnoreCase)) token = tokens.Length >= 3 ? tokens[2] : null;
            else if (tokens.Length > 0 && tokens[0].StartsWith("iPhone", StringComparison.OrdinalIgnoreCase)) token = tokens.Length >= 2 ? tokens[1] : null;
            if (token == null) return 0;
            var parts = token.Split('.');
            int major = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a) ? a : 0;
            int minor = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : 0;
            float result = major;
            if (minor >= 1) result += minor * MathF.Pow(0.1f, MathF.Floor(MathF.Log10(minor)) + 1);
            return result;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>Total memory in MiB from the activity manager; a device without one answers 0. Failures reach the caller.</summary>
    public static int GetAndroidTotalMemory()
    {
        if (PlatformBridge.CurrentActivity is not { } activity) return 0;
        var manager = activity.Call("getSystemService", "activity") as IPlatformObject
            ?? throw new InvalidOperationException("no activity manager");
        var info = new Dictionary<string, object?>();
        manager.Call("getMemoryInfo", info);
        return (int)(Convert.ToInt64(info.GetValueOrDefault("totalMem"), CultureInfo.InvariantCulture) / 1048576);
    }

    /// <summary>Whether notifications are on for the application; false when any step fails or there is no device side.</summary>
    public static bool IsAndroidOpenedNotification()
    {
        try
        {
            return PlatformBridge.CallStatic(NotificationHelperClass, "from", PlatformBridge.CurrentActivity) is IPlatformObject compat
                && compat.Call("areNotificationsEnabled") is true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the user granted the Android permission; false for no name. Without a device side (a desktop) every
    /// permission counts as granted: the host asks for none.
    /// </summary>
    public static bool HasAndroidPermission(string? permissionString)
    {
        if (string.IsNullOrEmpty(permissionString)) return false;
        if (PlatformBridge.CurrentActivity is not { } activity) return true;
        return activity.Call("checkSelfPermission", permissionString) is 0;
    }

    /// <summary>Asks for the permissions with request code 10001; the answer goes to the device side. Failures reach the caller.</summary>
    public static void RequestAndroidPermissions(IList<string>? permissions)
    {
        if (permissions is not { Count: > 0 }) return;
        if (PlatformBridge.CurrentActivity is not { } activity)
        {
            Log.Info($"permissions: {string.Join(", ", permissions)} asked for; this host grants every permission");
            return;
        }
        activity.Call("requestPermissions", permissions.ToArray(), PermissionRequestCode);
    }

    /// <summary>Opens the system's settings page of this application; any failure is ignored.</summary>
    public static void GotoAppDetailInfoPanel()
    {
        try
        {
            if (PlatformBridge.CurrentActivity is not { } activity) return;
            var package = activity.Call("getPackageName") as string;
            activity.Call("startActivity", new PlatformIntent(AppDetailsSettingsAction, "package:" + package));
        }
        catch (Exception)
        {
            // The settings page is a convenience: nothing to report.
        }
    }

    /// <summary>Tells the messaging service's login SDK that the permissions were granted. Failures reach the caller.</summary>
    public static void SetIsPermissionGranted() => PlatformBridge.CallStatic(MessagingLoginClass, "setIsPermissionGranted", true);

    /// <summary>The value of the first key equal to <paramref name="keyword"/> in "Res/LoadingConfig.json" of the data folder; null when none matches.</summary>
    public static JsonNode? GetLoadingConfigParamByKeyWord(string keyword) =>
        LoadingConfigParamOf(File.ReadAllText(AppPaths.DataPath + "/Res/LoadingConfig.json", Encoding.UTF8), keyword);

    /// <summary>The value of the first key equal to <paramref name="keyword"/> of a JSON object text; malformed text throws.</summary>
    public static JsonNode? LoadingConfigParamOf(string json, string keyword)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the boot configuration has no object at its top");
        foreach (var (key, value) in root)
            if (string.Equals(key, keyword, StringComparison.Ordinal)) return value;
        return null;
    }

    // ---- ping ----

    /// <summary>Pings the address of <paramref name="url"/> (a trailing port dropped); the delay arrives as event 549 with the server id.</summary>
    public static void PingUrl(string? url, string? serverId) =>
        GlobalRoutineHost.StartRoutine(PingRoutine(PingHost(url ?? ""), serverId ?? ""));

    /// <summary>
    /// The address a ping goes to: a trailing ":port" dropped, brackets taken off. An IPv6 literal keeps its colons
    /// (cutting at the first ':' would ping a fragment of it).
    /// </summary>
    public static string PingHost(string url)
    {
        if (url.StartsWith('['))
        {
            int close = url.IndexOf(']');
            return close > 0 ? url[1..close] : url.Trim('[', ']');
        }
        int first = url.IndexOf(':');
        if (first < 0) return url;
        // More than one ':' without brackets is an IPv6 literal with no port.
        return url.IndexOf(':', first + 1) >= 0 ? url : url[..first];
    }

    private static IEnumerator PingRoutine(string address, string serverId)
    {
        var ping = new PingProbe(address);
        int count = 0;
        while (true)
        {
            if (ping.IsDone)
            {
                EventMgr.Instance.SendEvent(EventDef.EVENT_ON_SERVER_DELAY_TIME, [ping.Time, serverId]);
                yield break;
            }
            yield return Wait.Seconds(0.1);
            if (count > PingPollLimit) yield break;
            count++;
        }
    }

    // ---- split-package lists ----

    /// <summary>Writes "Lebian_AB.txt", the file list of the bundle folder, once per installation.</summary>
    public static void LebianScanAB() =>
        WriteFileList("Lebian_AB.txt", AppPaths.StreamingAssetsPath + "/AssetBundles/");

    /// <summary>Writes the sound folders' file lists, one per language of the boot configuration, then the common one.</summary>
    public static void LebianScanFmod()
    {
        foreach (var code in LoadingConfigManager.Instance.Languages())
            WriteFileList("Lebian_fmod_" + code + ".txt", AppPaths.StreamingAssetsPath + "/fmod/" + code + "/");
        WriteFileList("Lebian_fmod_common.txt", AppPaths.StreamingAssetsPath + "/fmod/common/");
    }

    /// <summary>
    /// One list: nothing when it exists already or the folder is missing or empty; otherwise the folder's top-level
    /// file names without ".meta" files, one a line. The list is written to a temporary file and renamed, so a
    /// failure half-way leaves no half list that later runs would take as written.
    /// </summary>
    public static void WriteFileList(string listName, string folder)
    {
        var list = Path.Combine(MainStart.LocalDataRootPath, listName);
        if (File.Exists(list) || !Directory.Exists(folder)) return;
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n != null && !n.Contains(".meta", StringComparison.Ordinal)).ToList();
        if (names.Count == 0) return;
        var sb = new StringBuilder();
        foreach (var n in names) sb.Append(n).Append('\n');
        var temporary = list + ".tmp";
        File.WriteAllText(temporary, sb.ToString(), new UTF8Encoding(false));
        File.Move(temporary, list, overwrite: true);
    }
}

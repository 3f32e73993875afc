using System.Collections;
using Engine;
using Game.Core;

namespace Game.Util;

// The helper library's device services: screenshots, screen brightness, haptics and the clipboard.
public static partial class MyUtils
{
    private static float s_windowBrightness = -1;
    private static string s_pasteboard = string.Empty;

    /// <summary>Desktop clipboard; a process-local buffer until the window's clipboard is wired.</summary>
    public static Action<string> ClipboardWriter { get; set; } = text => s_pasteboard = text;

    internal static string LastPasteboardText => s_pasteboard;

    public static void DoCaptureScreenshot(float screenWidth, float screenHeight, float width, float height, string fileName, string path) =>
        GlobalRoutineHost.StartRoutine(CaptureScreenshot(screenWidth, screenHeight, width, height, fileName, path));

    /// <summary>
    /// Saves a rectangle of the rendered screen as a 24-bit PNG at <paramref name="path"/> + <paramref name="fileName"/>
    /// and announces it. The file must lie under the persistent data folder: script-given paths that leave it
    /// are refused.
    /// </summary>
    public static IEnumerator CaptureScreenshot(float screenWidth, float screenHeight, float width, float height, string fileName, string path)
    {
        yield return Wait.EndOfFrame;
        try
        {
            var full = ResolvePersistentFile((path ?? string.Empty) + fileName, rootedInside: true);
            if (full == null) yield break;
            var tex = new Texture2D((int)width, (int)height, TextureFormat.RGB24, false);
            tex.ReadPixels((int)screenWidth, (int)screenHeight, (int)width, (int)height, 0, 0);
            tex.Apply();
            var png = tex.EncodeToPNG();
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, png);
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SHARE_FILE_PATH, new object[] { full, fileName, 0 });
            ScanFile(new[] { path ?? string.Empty });
        }
        catch (Exception ex)
        {
            Log.Warning($"Screenshot {fileName} failed: {ex.Message}");
        }
    }

    /// <summary>The app window's brightness (0..1), or −1 while it follows the system; the desktop has no system value.</summary>
    public static float GetScreenBrightness() => s_windowBrightness;

    public static void SetScreenBrightness(float value) => s_windowBrightness = value;

    /// <summary>The desktop has no haptics: the request is logged only.</summary>
    public static void TriggerImpactHaptic(EnumHapticType type)
    {
        var kind = type is EnumHapticType.MediumImpact or EnumHapticType.HeavyImpact ? type : EnumHapticType.LightImpact;
        Log.Info($"haptic {kind} skipped on the desktop");
    }

    public static void CopyContentToPasteboard(string content) => ClipboardWriter(content ?? string.Empty);
}

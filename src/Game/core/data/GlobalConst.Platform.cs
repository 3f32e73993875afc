using Engine;
using Game.Util;

namespace Game.Core;

public static partial class GlobalConst
{
    private const string DeviceIdKey = "deviceUniqueIdentifier";

    public static string GetDataPath() => AppPaths.DataPath;

    public static string GetPersistentPath() => AppPaths.PersistentDataPath;

    public static string GetStreamAssetPath() => AppPaths.StreamingAssetsPath;

    /// <summary>
    /// The device's unique id. The desktop has no platform id, so it is a digest of the machine id (never the
    /// raw id), or, where there is none, a random id kept in the local settings.
    /// </summary>
    public static string UDID()
    {
        try
        {
            if (File.Exists("/etc/machine-id"))
            {
                var id = File.ReadAllText("/etc/machine-id").Trim();
                if (id.Length > 0) return MD5FilesGenerator.GetMd5Hash("device:" + id);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        var stored = SettingsStore.GetString(DeviceIdKey, "");
        if (stored.Length == 0)
        {
            stored = Guid.NewGuid().ToString("N");
            SettingsStore.SetString(DeviceIdKey, stored);
        }
        return stored;
    }

    /// <summary>The mask of the layers "Ground", "Camera_Push" and "Water", asked of the engine once per run.</summary>
    public static int CameraOccludingLayer => m_cameraOccludingLayer ??= Layers.Mask("Ground", "Camera_Push", "Water");
}

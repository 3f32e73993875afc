using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The device the client runs on.</summary>
public static class Device
{
    /// <summary>The settings key of the id made at first run.</summary>
    public const string UniqueIdKey = "engine.deviceUniqueId";

    public static string Model => EngineContext.Current.Config.DeviceModel;

    public static string OsDescription => RuntimeInformation.OSDescription;

    /// <summary>A GUID made at first run and kept in the settings store; the desktop has no hardware id to offer.</summary>
    public static string UniqueId
    {
        get
        {
            var s = EngineContext.Current.Settings;
            var id = s.GetString(UniqueIdKey);
            if (Guid.TryParseExact(id, "N", out _)) return id;
            id = Guid.NewGuid().ToString("N");
            s.SetString(UniqueIdKey, id);
            s.Save();
            return id;
        }
    }
}

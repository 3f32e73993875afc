using Engine;

namespace Game.Core;

// The platform's folders, the device id and the mask of the layers the camera pulls in before.
public static partial class GlobalConst
{
    public static string GetDataPath() => AppPaths.DataPath;

    public static string GetPersistentPath() => AppPaths.PersistentDataPath;

    public static string GetStreamAssetPath() => AppPaths.StreamingAssetsPath;

    public static string UDID() => Device.UniqueId;

    /// <summary>
    /// The mask of the layers "Ground", "Camera_Push" and "Water", asked of the engine once per run; a name the
    /// engine's layer table does not know takes the game's own slot for it, so the camera still pulls in.
    /// </summary>
    public static int CameraOccludingLayer => m_cameraOccludingLayer ??= OccludingMask();

    private static int OccludingMask()
    {
        int mask = 0;
        foreach (var (name, slot) in s_occludingLayers)
        {
            int i = Layers.IndexOf(name);
            mask |= 1 << (i >= 0 ? i : (int)slot);
        }
        return mask;
    }

    private static readonly (string name, Util.LayerName slot)[] s_occludingLayers =
    [
        ("Ground", Util.LayerName.Ground),
        ("Camera_Push", Util.LayerName.Camera_Push),
        ("Water", Util.LayerName.Water),
    ];
}

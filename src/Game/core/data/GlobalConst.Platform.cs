using Engine;

namespace Game.Core;

public static partial class GlobalConst
{
    public static string GetDataPath() => AppPaths.DataPath;

    public static string GetPersistentPath() => AppPaths.PersistentDataPath;

    public static string GetStreamAssetPath() => AppPaths.StreamingAssetsPath;

    public static string UDID() => Device.UniqueId;

    /// <summary>The mask of the layers "Ground", "Camera_Push" and "Water", asked of the engine once per run.</summary>
    public static int CameraOccludingLayer => m_cameraOccludingLayer ??= Layers.Mask("Ground", "Camera_Push", "Water");
}

using Engine;

namespace Game.Cameras;

/// <summary>
/// What a panel or a render component asks the dynamic resolution for: the camera of the scaled "2D" target
/// (none: the main camera), an optional camera of the "3D" target and their scales (0: the performance level's).
/// </summary>
public sealed class CameraRTData
{
    public Camera? camera2D;
    public float scale2D;
    public Camera? camera3D;
    public float scale3D;

    /// <summary>Keep the 3D target's camera and scale when one is already active.</summary>
    public bool compat3D;

    /// <summary>A copy of the cameras and scales; the copy's <see cref="compat3D"/> stays false.</summary>
    public static CameraRTData CopyFrom(CameraRTData from) => new()
    {
        camera2D = from.camera2D,
        scale2D = from.scale2D,
        camera3D = from.camera3D,
        scale3D = from.scale3D,
    };
}

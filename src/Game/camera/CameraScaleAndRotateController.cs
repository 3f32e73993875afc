using Engine;

namespace Game.Cameras;

/// <summary>The free camera of scenes that carry it, with its settings from the tables and its offset kept across scene switches.</summary>
public sealed class CameraScaleAndRotateController : CameraScaleAndRotateBase
{
    protected override void OnAwake()
    {
        swipeSensibility = CameraTables.WorldFloat("rotateFact");
        pinchSensibility = CameraTables.WorldFloat("scaleFact");
        rotateXRange = new(CameraTables.WorldFloat("minCameraAngle"), CameraTables.WorldFloat("maxCameraAngle"));
        zoomDsRange = new(CameraTables.WorldFloat("minZoom"), CameraTables.WorldFloat("maxZoom"));
    }

    protected override void OnStart()
    {
        // Preset 1's first triple is the default offset; without it the built-in one stands.
        var preset = CameraTables.Preset(1);
        if (preset?.m_value is { Count: > 0 } v && v[0] is { Length: >= 3 } t) offsetFromTargetSerialized = new(t[0], t[1], t[2]);
        else
        {
            Log.Warning("scale-and-rotate camera: preset camera 1 has no offset; the built-in (0, 8, 6) is used");
            offsetFromTargetSerialized = BuiltInOffset;
        }
        offsetFromTartget = offsetFromTargetSerialized;
        string stored = SettingsStore.GetString(OffsetSetting, "");
        if (stored.Length > 0)
        {
            try { offsetFromTartget = Game.Util.MyUtils.GetVector3(stored); }
            catch (FormatException ex)
            {
                Log.Error($"scale-and-rotate camera: the stored offset \"{stored}\" does not read ({ex.Message}); the default offset is used");
            }
        }
        base.OnStart();
    }

    /// <summary>One zoom step toward the target, taken by the next free-mode step.</summary>
    public void AutoZoom() => zoomDis = pinchSensibility * 20 * GameTime.Delta;

    protected override bool PitchInRange(float eulerX)
    {
        if (eulerX > 180) eulerX -= 360;
        return eulerX >= rotateXRange.X && eulerX <= rotateXRange.Y;
    }
}

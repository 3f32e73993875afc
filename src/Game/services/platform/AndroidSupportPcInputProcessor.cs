using Engine;

namespace Game.Services;

/// <summary>
/// Detects the Android application running on a PC through the PC shell and, there, hands the shell the key map
/// while its object lives. The object exists only on such a PC.
/// </summary>
public sealed class AndroidSupportPcInputProcessor : Behaviour
{
    public const string ObjectName = "AndroidSupportPcInputProcessor";
    public const string PcFeature = "com.google.android.play.feature.HPE_EXPERIENCE";

    /// <summary>Whether the application runs on a PC through the shell; false until detected.</summary>
    public static bool isAndroidInPc;

    /// <summary>
    /// Detects the setting; on a PC makes the processor's object once. The start-up calls it: a failing device query
    /// is logged and leaves the client off the PC path rather than stopping the start.
    /// </summary>
    public static void CreateProcessorObj()
    {
        try
        {
            isAndroidInPc = IsAndroidPcDevice();
        }
        catch (Exception e)
        {
            Log.Error($"pc input: the feature query failed: {e.Message}; taken as no PC");
            isAndroidInPc = false;
        }
        if (!isAndroidInPc || SceneObject.FindByName(ObjectName) != null) return;
        new SceneObject(ObjectName).Add<AndroidSupportPcInputProcessor>();
        Log.Info("pc input: running on a PC; the key map goes to the shell");
    }

    /// <summary>
    /// Asks the current activity's package manager for the PC feature; a device without an activity (the desktop)
    /// has none. A failure of the device side reaches the caller.
    /// </summary>
    public static bool IsAndroidPcDevice()
    {
        var activity = PlatformBridge.CurrentActivity;
        if (activity == null) return false;
        return activity.Call("getPackageManager") is IPlatformObject packages && packages.Call("hasSystemFeature", PcFeature) is true;
    }

    protected override void OnStart() => InputMappingClient.SetInputMappingProvider(new MyInputMappingProvider());

    protected override void OnDestroyed() => InputMappingClient.ClearInputMappingProvider();
}

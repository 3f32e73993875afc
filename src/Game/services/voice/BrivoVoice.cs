using Engine;

namespace Game.Services.Voice;

/// <summary>Where the one voice engine of the process is reached.</summary>
public static class BrivoVoice
{
    public const string JavaEngineClass = "com.brivosdk.brivo.voice.BrivoVoiceEngine";

    private static BrivoVoiceEngine? s_engine;

    /// <summary>
    /// The engine, made and kept on the first call, which then starts the device side of the voice library; a
    /// failure there reaches the caller, and later calls return the kept engine without trying again.
    /// </summary>
    public static IBrivoVoiceEngine GetEngine()
    {
        if (s_engine != null) return s_engine;
        s_engine = new BrivoVoiceEngine();
        var activity = PlatformBridge.CurrentActivity;
        if (activity == null)
        {
            Log.Info("voice: no device activity here; the voice library's device side is not started");
            return s_engine;
        }
        var context = activity.Call("getApplicationContext");
        if (PlatformBridge.CallStatic(JavaEngineClass, "getInstance") is IPlatformObject javaEngine)
            _ = javaEngine.Call("init", context, activity);
        return s_engine;
    }
}

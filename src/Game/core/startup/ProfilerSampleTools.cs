namespace Game.Core;

/// <summary>Markers that open and close a named profiling sample; in this build they do nothing.</summary>
public static class ProfilerSampleTools
{
    public static void PushSample(string tag) { }

    public static void PopSample() { }
}

/*
 * Forwards to the TimeState of the calling thread's current context and stores nothing itself.
 */
namespace Engine;

/// <summary>The frame's time, read from the engine context of the calling thread.</summary>
public static class GameTime
{
    private static TimeState T => EngineContext.Current.Time;

    public static float Delta => T.Delta;
    public static float UnscaledDelta => T.UnscaledDelta;
    public static float FixedDelta { get => T.FixedDelta; set => T.FixedDelta = value; }
    public static float MaxDelta { get => T.MaxDelta; set => T.MaxDelta = value; }
    /// <summary>
    /// TimeState logs and ignores a value that is NaN, negative or above 100, so the old scale
    /// stays.
    /// </summary>
    public static float Scale { get => T.Scale; set => T.Scale = value; }
    public static double Elapsed => T.Elapsed;
    public static double UnscaledElapsed => T.UnscaledElapsed;
    /// <summary>
    /// Reads the clock at the call, so it moves within a frame, while Elapsed waits for BeginFrame.
    /// </summary>
    public static double RealSinceStartup => T.RealSinceStartup;
    public static double SinceSceneLoad => T.SinceSceneLoad;
    public static int FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}

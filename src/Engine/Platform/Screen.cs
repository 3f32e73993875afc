namespace Engine;

/// <summary>The screen of the calling thread's context: size, safe area and sleep.</summary>
public static class Screen
{
    /// <summary>Screen sleep never happens while the game runs.</summary>
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static EngineContext C => EngineContext.Current;

    public static int Width => C.Config.WindowWidth;
    public static int Height => C.Config.WindowHeight;

    /// <summary>The area not covered by notches: the whole screen on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Kept for the game; the desktop has no screen sleep to control.</summary>
    public static int SleepTimeout
    {
        get => C.SleepTimeout;
        set => C.SleepTimeout = value;
    }
}

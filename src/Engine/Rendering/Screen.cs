namespace Engine;

/// <summary>The size of the screen (the window on the desktop) in pixels, its safe area and sleep setting, per engine context.</summary>
public static class Screen
{
    /// <summary>Screen sleep never happens while the game runs.</summary>
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private sealed class State
    {
        public int Width, Height;
        public bool FullScreen;
        public int SleepTimeout = SystemSetting;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineContext, State> s_states = new();

    private static State Current => s_states.GetValue(EngineContext.Current, c => new State { Width = c.Config.WindowWidth, Height = c.Config.WindowHeight });

    public static int Width => Current.Width;
    public static int Height => Current.Height;
    public static bool FullScreen => Current.FullScreen;

    /// <summary>The area not covered by notches: the whole screen on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Kept for the game; the desktop has no screen sleep to control.</summary>
    public static int SleepTimeout
    {
        get => Current.SleepTimeout;
        set => Current.SleepTimeout = value;
    }

    /// <summary>Asks for a new resolution; sizes below one pixel are refused.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
        {
            Log.Error($"Screen resolution {width}×{height} is refused.");
            return;
        }
        var s = Current;
        s.Width = width;
        s.Height = height;
        s.FullScreen = fullScreen;
    }
}

namespace Engine;

/// <summary>Screenshots of the frame, written as PNG after the frame has rendered.</summary>
public static class ScreenCapture
{
    /// <summary>Writes this frame as a PNG to <paramref name="path"/> at the end of the frame (the headless host logs and skips).</summary>
    public static void Capture(string path) => EngineContext.Current.PendingScreenshot = path;
}

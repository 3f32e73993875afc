namespace Engine;

/// <summary>The text overlay of the calling thread's context: lines of text over the frame, by id.</summary>
public static class TextOverlay
{
    private static OverlayLines O => EngineContext.Current.Overlay;

    public static void SetLine(string id, string text) => O.SetLine(id, text);
    public static void RemoveLine(string id) => O.RemoveLine(id);
    public static void Clear() => O.Clear();
    public static string? GetLine(string id) => O.GetLine(id);
    public static string[] Lines => O.Lines;
}

namespace Engine;

/// <summary>The system clipboard's text; the desktop host connects it to the window, headless it is a plain field.</summary>
public static class Clipboard
{
    private static string s_text = "";

    public static Func<string>? Reader { get; set; }
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get
        {
            try { return Reader?.Invoke() ?? s_text; }
            catch (Exception ex) { Log.Warning($"The clipboard could not be read: {ex.Message}"); return ""; }
        }
        set
        {
            s_text = value ?? "";
            try { Writer?.Invoke(s_text); }
            catch (Exception ex) { Log.Warning($"The clipboard could not be written: {ex.Message}"); }
        }
    }
}

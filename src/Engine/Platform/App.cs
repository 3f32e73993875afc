using System.Diagnostics;

namespace Engine;

/// <summary>The application: quit, URLs, focus and background state, of the calling thread's context.</summary>
public static class App
{
    private static EngineContext C => EngineContext.Current;

    /// <summary>Ends the run after the current frame; quit hooks run and the settings are saved.</summary>
    public static void Quit() => C.QuitRequested = true;

    /// <summary>Whether frames keep running while the window has no focus.</summary>
    public static bool RunInBackground
    {
        get => C.RunInBackground;
        set => C.RunInBackground = value;
    }

    public static event Action<bool> FocusChanged { add => C.FocusChanged += value; remove => C.FocusChanged -= value; }
    public static event Action<bool> PauseChanged { add => C.PauseChanged += value; remove => C.PauseChanged -= value; }

    /// <summary>Raised once when the run ends, before the settings are saved.</summary>
    public static event Action Quitting { add => C.Quitting += value; remove => C.Quitting -= value; }

    public static bool IsFocused => C.Focused;

    public static string Platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Other";

    /// <summary>Opens an http(s) address in the desktop's browser when the host allows it; otherwise only logs it.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"OpenUrl refused \"{url}\": only http and https addresses are opened.");
            return;
        }
        if (!C.Config.AllowOpenUrl)
        {
            Log.Info($"OpenUrl: {uri.AbsoluteUri} (not opened: the host does not allow it)");
            return;
        }
        try
        {
            // Passed as one argument, never through a shell, so the address cannot become a command.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error($"OpenUrl could not start the URL opener: {ex.Message}");
        }
    }
}

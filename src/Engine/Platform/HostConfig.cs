namespace Engine;

/// <summary>How a host is set up: window, roots, timing, workers and network policy.</summary>
public sealed class HostConfig
{
    /// <summary>The application name; the desktop persistent folder is ~/.local/share/&lt;AppName&gt;/.</summary>
    public string AppName { get; set; } = "GameClient";

    public string WindowTitle { get; set; } = "GameClient";
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The packaged files ("content/"); also the streaming-assets path. Null: no packaged files.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Writable per-user data. Null: the desktop default, or a fresh temporary folder on the headless host.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>The application's own folder. Null: the folder of the executable.</summary>
    public string? DataPath { get; set; }

    public string? TemporaryCachePath { get; set; }

    public List<string> FontDirs { get; } = new() { "/usr/share/fonts/truetype" };

    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>−1 runs uncapped; the game sets 30.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int Seed { get; set; } = 12345;

    /// <summary>Runs worker bodies at the main-thread drain instead of on the pool, for a deterministic order in tests.</summary>
    public bool InlineWorkers { get; set; }

    public NetPolicy NetPolicy { get; set; } = NetPolicy.Open;

    /// <summary>Whether App.OpenUrl may start the desktop's URL opener; otherwise it only logs.</summary>
    public bool AllowOpenUrl { get; set; }

    /// <summary>The primary context serves threads that have no context of their own (sockets, pool threads).</summary>
    public bool IsPrimary { get; set; }

    public string DeviceModel { get; set; } = "Desktop";

    /// <summary>Whether the device counts as a desktop computer (its default performance level is the desktop one).</summary>
    public bool IsDesktop { get; set; } = true;
}

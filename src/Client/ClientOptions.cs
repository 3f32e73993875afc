using System.Globalization;

namespace Client;

/// <summary>The command line of the client.</summary>
public sealed class ClientOptions
{
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? ContentRoot { get; private set; }
    public string? PersistentDataPath { get; private set; }
    public string? InputScript { get; private set; }
    public string? ShowPanel { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public System.Numerics.Vector2? EnterWorld { get; private set; }
    public System.Numerics.Vector2? Walk { get; private set; }
    public System.Numerics.Vector2? NavTo { get; private set; }
    public bool Fish { get; private set; }
    public bool HawkEye { get; private set; }

    /// <summary>The peers enter the player into the newbie map; the run walks to its spirit-energy point and explores it.</summary>
    public bool Newbie { get; private set; }
    public bool SpiritGather { get; private set; }
    public bool TimeFreeze { get; private set; }
    public bool Home { get; private set; }
    /// <summary>The login service to log in to, in place of the boot configuration's centre servers.</summary>
    public string? CenterServer { get; private set; }
    /// <summary>The game server the login panel enters, in place of its own default.</summary>
    public string? GameServer { get; private set; }
    /// <summary>Starts the sample's loopback peers beside the client and points the client at them.</summary>
    public bool WithPeers { get; private set; }
    public bool FrameReport { get; private set; }
    /// <summary>Logs the resident memory, the managed heap and the run's memory counts every that many seconds.</summary>
    public int? MemoryLog { get; private set; }
    /// <summary>Runs the path-finding soak test whatever the boot configuration says, ended after so many seconds (0: never).</summary>
    public float? PathFindingTest { get; private set; }
    /// <summary>Opens the named developer test scene in place of the login screen.</summary>
    public string? Scene { get; private set; }
    /// <summary>Runs one GM switch once the world's scene switch has ended (the last one given).</summary>
    public string? Gm { get; private set; }

    /// <summary>Every <c>--gm</c> given, in order: each runs once, so a stepping switch can be stepped twice.</summary>
    public List<string> GmSwitches { get; } = new();

    /// <summary>A WAV file that receives everything the mix plays.</summary>
    public string? SoundCapture { get; private set; }

    /// <summary>The local time the server clock is set to once the world's scene switch has ended (the reminders' minutes); off unless given.</summary>
    public DateTime? ServerClock { get; private set; }

    /// <summary>
    /// The times <c>--server-clock</c> takes: the server's clock counts from 1970, and one set to a time keeps running,
    /// so the last a year short of the last date a clock holds.
    /// </summary>
    public static readonly DateTime FirstServerClock = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
    public static readonly DateTime LastServerClock = new(9998, 12, 31, 23, 59, 59, DateTimeKind.Local);

    /// <summary>The performance level to run at, in place of the saved or the device's default one (not saved).</summary>
    public int? PerfLevel { get; private set; }

    /// <summary>
    /// The patch screen shows the privacy-consent panel of a first start and the start waits for the player's
    /// agreement unless the data folder holds it. A player's plain start shows it too; runs of a fixed number of
    /// frames, scripted runs and the developer modes start without it unless this option asks for it.
    /// </summary>
    public bool PrivacyConsent { get; private set; }

    /// <summary>Whether this run's patch screen carries the first start's privacy-consent panel.</summary>
    public bool ShowsPrivacyConsent => PrivacyConsent || (Frames == 0 && InputScript is null && !Headless &&
        EnterWorld is null && Scene is null && ShowPanel is null && PathFindingTest is null && Gm is null && !Home);

    public const string Usage =
        "usage: Client [--frames N] [--screenshot FILE.png] [--headless] [--content DIR] [--persistent-data DIR] [--width W --height H] [--enter-world X,Z [--walk DX,DZ] [--nav-to X,Z] [--fish] [--spirit-gather]] [--home] [--input-script FILE] [--show-panel NAME] [--center-server HOST:PORT] [--game-server HOST:PORT] [--with-peers] [--frame-report] [--memory-log SECONDS] [--path-finding-test SECONDS] [--scene NAME] [--gm SWITCH[=TEXT]] [--sound-capture FILE.wav] [--perf-level N] [--server-clock YYYY-MM-DDTHH:MM:SS] [--hawk-eye] [--newbie] [--time-freeze] [--privacy-consent]";

    /// <summary>The options, or null with <paramref name="error"/> set for a command line that cannot be run.</summary>
    public static ClientOptions? Parse(string[] args, out string error)
    {
        var o = new ClientOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length && args[i + 1].Length > 0) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    if (!TryPositive(Value(), out int f)) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f;
                    break;
                case "--screenshot":
                    if ((o.Screenshot = Value()) is null) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--content":
                    if ((o.ContentRoot = Value()) is null) { error = "--content needs a folder"; return null; }
                    break;
                case "--persistent-data":
                    if ((o.PersistentDataPath = Value()) is null) { error = "--persistent-data needs a folder"; return null; }
                    break;
                case "--input-script":
                    if ((o.InputScript = Value()) is null) { error = "--input-script needs a file"; return null; }
                    break;
                case "--show-panel":
                    if ((o.ShowPanel = Value()) is null) { error = "--show-panel needs a panel name"; return null; }
                    break;
                case "--width":
                    if (!TryPositive(Value(), out int w)) { error = "--width needs a positive whole number"; return null; }
                    o.Width = w;
                    break;
                case "--height":
                    if (!TryPositive(Value(), out int h)) { error = "--height needs a positive whole number"; return null; }
                    o.Height = h;
                    break;
                case "--enter-world":
                    if ((o.EnterWorld = Pair(Value())) is null) { error = "--enter-world needs a position X,Z"; return null; }
                    break;
                case "--walk":
                    if ((o.Walk = Pair(Value())) is null) { error = "--walk needs a distance DX,DZ"; return null; }
                    break;
                case "--fish": o.Fish = true; break;
                case "--hawk-eye": o.HawkEye = true; break;
                case "--newbie": o.Newbie = true; break;
                case "--spirit-gather": o.SpiritGather = true; break;
                case "--time-freeze": o.TimeFreeze = true; break;
                case "--home": o.Home = true; break;
                case "--privacy-consent": o.PrivacyConsent = true; break;
                case "--frame-report": o.FrameReport = true; break;
                case "--memory-log":
                    if (!TryPositive(Value(), out int every)) { error = "--memory-log needs a positive whole number of seconds"; return null; }
                    o.MemoryLog = every;
                    break;
                case "--sound-capture":
                    if ((o.SoundCapture = Value()) is null) { error = "--sound-capture needs a file name"; return null; }
                    break;
                case "--perf-level":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0) { error = "--perf-level needs a level id (0 or more)"; return null; }
                    o.PerfLevel = level;
                    break;
                case "--server-clock":
                    if (!DateTime.TryParseExact(Value(), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var clock)
                        || clock < FirstServerClock || clock > LastServerClock)
                    { error = "--server-clock needs a local time YYYY-MM-DDTHH:MM:SS from 1970 to 9998"; return null; }
                    o.ServerClock = clock;
                    break;
                case "--nav-to":
                    if ((o.NavTo = Pair(Value())) is null) { error = "--nav-to needs a position X,Z"; return null; }
                    break;
                case "--center-server":
                    if ((o.CenterServer = Address(Value())) is null) { error = "--center-server needs an address HOST:PORT"; return null; }
                    break;
                case "--with-peers": o.WithPeers = true; break;
                case "--path-finding-test":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float cap) || !(cap >= 0) || float.IsInfinity(cap))
                    {
                        error = "--path-finding-test needs a number of seconds (0 runs it for ever)";
                        return null;
                    }
                    o.PathFindingTest = cap;
                    break;
                case "--gm":
                    string? gm = Value();
                    if (!GmSwitchShow.TryParse(gm, out _, out _, out var gmError) || gm is null)
                    {
                        error = gmError ?? "--gm needs a switch";
                        return null;
                    }
                    o.Gm = gm;
                    o.GmSwitches.Add(gm);
                    break;
                case "--scene":
                    if ((o.Scene = Value()) is null || !Game.Tools.TestScenes.IsKnown(o.Scene))
                    {
                        error = "--scene needs one of: " + string.Join(", ", Game.Tools.TestScenes.Names);
                        return null;
                    }
                    break;
                case "--game-server":
                    if ((o.GameServer = Address(Value())) is null) { error = "--game-server needs an address HOST:PORT"; return null; }
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (o.Walk != null && o.EnterWorld == null) { error = "--walk needs --enter-world"; return null; }
        if (o.NavTo != null && o.EnterWorld == null) { error = "--nav-to needs --enter-world"; return null; }
        if (o.WithPeers && (o.CenterServer != null || o.GameServer != null)) { error = "--with-peers chooses the addresses itself; leave out --center-server and --game-server"; return null; }
        if (o.Newbie && !o.WithPeers) { error = "--newbie needs --with-peers"; return null; }
        if (o.Fish && o.EnterWorld == null) { error = "--fish needs --enter-world"; return null; }
        if (o.SpiritGather && o.EnterWorld == null) { error = "--spirit-gather needs --enter-world"; return null; }
        return o;
    }

    private static System.Numerics.Vector2? Pair(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 2 }) return null;
        const NumberStyles style = NumberStyles.Float;
        if (!float.TryParse(parts[0], style, CultureInfo.InvariantCulture, out float x) || !float.TryParse(parts[1], style, CultureInfo.InvariantCulture, out float z)
            || !float.IsFinite(x) || !float.IsFinite(z)) return null;
        return new System.Numerics.Vector2(x, z);
    }

    // A host name or IPv4 address (letters, digits, '.', '-') and a port; nothing else reaches the scripts.
    private static string? Address(string? text)
    {
        var colon = text?.LastIndexOf(':') ?? -1;
        if (text is null || colon <= 0) return null;
        var host = text[..colon];
        if (!host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return null;
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535) return null;
        return host + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}

using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// <c>--with-peers</c>: the sample's loopback login service and game server (tools/LoopbackPeers) as a child process
/// on free loopback ports, so that one command logs in and plays. The child is stopped, with its whole process tree,
/// when the client ends, also on Ctrl+C or a crash.
/// </summary>
public sealed class LoopbackPeersChild : IDisposable
{
    private readonly Process m_process;

    public string CenterServer { get; private set; } = "";
    public string GameServer { get; private set; } = "";

    private LoopbackPeersChild(Process process)
    {
        m_process = process;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => Dispose();
    }

    /// <summary>Starts the peers and waits until they serve; null (logged) when they cannot be found or do not start.</summary>
    public static LoopbackPeersChild? Start(bool newbie = false)
    {
        var project = FindPeersProject();
        if (project is null)
        {
            Log.Error("--with-peers: tools/LoopbackPeers was not found above the working folder or the executable; run from the repository.");
            return null;
        }
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Directory.GetCurrentDirectory(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "run", "--project", project, "--", "--seconds", "3600", "--login-port", "0", "--game-port", "0" })
            info.ArgumentList.Add(a);
        foreach (var a in SessionArguments(newbie))
            info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Error($"--with-peers: dotnet could not be started ({ex.Message})");
            return null;
        }
        var child = new LoopbackPeersChild(process);
        var serving = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { serving.TrySetResult(false); return; }
            Console.WriteLine("peers: " + e.Data);
            // The peers take free ports themselves (a port picked here could be taken by then) and name them.
            if (ServingPorts(e.Data) is var (login, game))
            {
                child.CenterServer = "127.0.0.1:" + Text(login);
                child.GameServer = "127.0.0.1:" + Text(game);
                serving.TrySetResult(true);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("peers: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The first run builds the peers; a build takes well under this.
        if (!serving.Task.Wait(TimeSpan.FromMinutes(3)) || !serving.Task.Result)
        {
            Log.Error("--with-peers: the loopback peers did not start");
            child.Dispose();
            return null;
        }
        Log.Info($"--with-peers: the loopback peers serve the login service on {child.CenterServer} and the game server on {child.GameServer}; log in as tester / secret");
        return child;
    }

    /// <summary>
    /// Seconds after entering the open world before the peers drop a rune group, and how far ahead (+z) of where the
    /// player stands then: far enough that the group waits for the player to walk up to it, so a session that goes
    /// elsewhere is not stopped by its choice.
    /// </summary>
    internal const int RuneDropSeconds = 15, RuneDropAhead = 8;

    /// <summary>What the session asks of the peers beyond their ports.</summary>
    internal static string[] SessionArguments(bool newbie) => newbie
        // The newbie map holds the player, its own look and its point: the open world's monsters and figures stay out.
        ? ["--newbie", "--casts", "avatar,gm,hud,reiki"]
        // The open world meets a rune group a little after the player is in, a few steps ahead of it.
        : ["--runes", Text(RuneDropSeconds), "--rune-ahead", Text(RuneDropAhead)];

    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited) m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>The login and game ports of the peers' "serving: login service 127.0.0.1:P, game server 127.0.0.1:Q" line.</summary>
    internal static (int login, int game)? ServingPorts(string line)
    {
        var m = s_serving.Match(line);
        if (!m.Success) return null;
        return int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int login)
            && int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int game)
            && login is > 0 and <= 65535 && game is > 0 and <= 65535
            ? (login, game) : null;
    }

    private static readonly System.Text.RegularExpressions.Regex s_serving =
        new(@"^serving: login service 127\.0\.0\.1:(\d{1,5}), game server 127\.0\.0\.1:(\d{1,5}),", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string? FindPeersProject()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var project = Path.Combine(dir.FullName, "tools", "LoopbackPeers");
                if (File.Exists(Path.Combine(project, "LoopbackPeers.csproj"))) return project;
            }
        return null;
    }
}

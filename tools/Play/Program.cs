using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Play;

/// <summary>
/// One command plays: starts the loopback login service and game server (tools/LoopbackPeers) on free loopback
/// ports, then the client pointed at them, and stops the peers when the client ends. Every argument goes to the
/// client. Log in as "tester" with the password "secret".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = FindRepository();
        if (root is null)
        {
            Console.Error.WriteLine("Play: GameClient.sln was not found above the working folder; run from the repository.");
            return 1;
        }
        var (loginPort, gamePort) = (FreePort(), FreePort());
        using var peers = Start(["run", "--project", Path.Combine(root, "tools", "LoopbackPeers"), "--",
            "--seconds", "3600", "--login-port", Text(loginPort), "--game-port", Text(gamePort)], redirect: true);
        try
        {
            var serving = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            peers.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) { serving.TrySetResult(false); return; }
                Console.WriteLine("peers: " + e.Data);
                if (e.Data.StartsWith("serving:", StringComparison.Ordinal)) serving.TrySetResult(true);
            };
            peers.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("peers: " + e.Data); };
            peers.BeginOutputReadLine();
            peers.BeginErrorReadLine();
            // The first run builds the peers; a build takes well under this.
            if (!serving.Task.Wait(TimeSpan.FromMinutes(3)) || !serving.Task.Result)
            {
                Console.Error.WriteLine("Play: the loopback peers did not start");
                return 1;
            }
            using var client = Start(["run", "--project", Path.Combine(root, "src", "Client"), "--",
                "--center-server", "127.0.0.1:" + Text(loginPort), "--game-server", "127.0.0.1:" + Text(gamePort), .. args], redirect: false);
            client.WaitForExit();
            return client.ExitCode;
        }
        finally
        {
            if (!peers.HasExited) peers.Kill(entireProcessTree: true);
            peers.WaitForExit(5000);
        }
    }

    // The children work in the caller's folder, where the client writes its screenshots.
    private static Process Start(string[] args, bool redirect)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = Directory.GetCurrentDirectory(), RedirectStandardOutput = redirect, RedirectStandardError = redirect, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started");
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string? FindRepository()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) return dir.FullName;
        return null;
    }
}

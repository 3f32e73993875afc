using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Game.Login;
using Game.Tests.Login;
using Game.Tests.Net;

namespace LoopbackPeers;

/// <summary>
/// The login service and the game server of the sample deployment on loopback, for a windowed client to log
/// in against: the login service on 127.0.0.1:9001 (the boot configuration's centre server) with the account
/// "tester" / "secret" and two servers, the game server on 127.0.0.1:20013 (where the login panel enters).
/// It stops after --seconds (120 unless given), on Ctrl+C or on SIGTERM, and never prints what it receives.
/// </summary>
public static class Program
{
    public const string Account = "tester";
    public const string Password = "secret";
    private const string Usage = "usage: LoopbackPeers [--seconds N] [--login-port P] [--game-port P] [--content DIR]";

    public static int Main(string[] args)
    {
        int seconds = 120, loginPort = 9001, gamePort = 20013;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--seconds" => TryNumber(value, 1, 3600, out seconds),
                "--login-port" => TryNumber(value, 1, 65535, out loginPort),
                "--game-port" => TryNumber(value, 1, 65535, out gamePort),
                "--content" => (content = value) is not null,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"LoopbackPeers: bad option \"{args[i]}\"");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            i++;
        }

        content = FindContent(content);
        var keyText = content is null ? null : ReadKeyText(content);
        if (content is null || keyText is null)
        {
            Console.Error.WriteLine("LoopbackPeers: content/config/login.json with its \"keyExchangeText\" was not found; pass --content DIR.");
            return 1;
        }

        using var login = new LoginTestPeer(IPAddress.Loopback) { ExpectedKeyText = keyText };
        login.Passwords[Account] = Password;
        login.Servers.Add(new ServerInfoVal { HostId = 11, Status = (ServerInfoVal.Types.ServerStatus)2 });
        login.Servers.Add(new ServerInfoVal { HostId = 12, Status = (ServerInfoVal.Types.ServerStatus)1 });
        using var game = new LoopbackGameServer(IPAddress.Loopback) { AccountReply = "1:" + Account, EntitydefMD5 = "sample-entitydef-digest" };
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });

        // The peers take free ports of their own (as in the tests); the fixed ports forward to them.
        TcpListener[] fronts;
        try
        {
            fronts = [Listen(loginPort), Listen(gamePort)];
        }
        catch (SocketException ex)
        {
            Console.Error.WriteLine($"LoopbackPeers: a port is taken ({ex.SocketErrorCode}); is another run still serving?");
            return 1;
        }
        var tasks = new[] { Forward(fronts[0], login.Port, stop.Token), Forward(fronts[1], game.LoginPort, stop.Token) };
        Console.WriteLine($"serving: login service 127.0.0.1:{loginPort}, game server 127.0.0.1:{gamePort}, account \"{Account}\", for {seconds} s");

        // The received frames are kept by the peers for tests; here they are dropped unread so memory stays flat.
        DateTime? enterAt = null;
        while (!stop.IsCancellationRequested)
        {
            while (login.Received.TryTake(out _)) { }
            while (game.Received.TryDequeue(out var seen))
            {
                // Only the peer's own faults are shown: the rest can hold what the client typed.
                if (seen.StartsWith("peer error:", StringComparison.Ordinal)) Console.WriteLine(seen);
                if (seen.StartsWith("base login ", StringComparison.Ordinal) || seen.StartsWith("base tryRelogin ", StringComparison.Ordinal))
                    enterAt = DateTime.UtcNow.AddSeconds(1);
            }
            if (enterAt is { } at && DateTime.UtcNow >= at)
            {
                enterAt = null;
                EnterOpenWorld(game, content);
            }
            while (game.BaseBodies.TryDequeue(out _)) { }
            while (game.FirstBytes.TryDequeue(out _)) { }
            stop.Token.WaitHandle.WaitOne(200);
        }
        foreach (var f in fronts) f.Stop();
        Task.WaitAll(tasks, TimeSpan.FromSeconds(2));
        Console.WriteLine("stopped");
        return 0;
    }

    // As the sample deployment's world does once the player's avatar exists: the avatar's name and level, space 1
    // is the open world and the player stands on the ground at the start of the walk.
    private static void EnterOpenWorld(LoopbackGameServer game, string content)
    {
        var eid = game.ProxyEid;
        var world = new WorldTraffic(eid);
        const float x = 3800, z = 3800;
        float y = WorldGround.HeightAt(content, x, z, out var error) ?? 0;
        if (error is not null) Console.WriteLine($"game server: the ground at ({x}, {z}) is not known ({error}); the player stands at height 0");
        try
        {
            game.SendToBase(world.Properties(eid, Account, 1)
                .Concat(world.SetSpaceData(1, "_mapping", "spaces/world8192"))
                .Concat(world.SetPosAndDir(eid, new System.Numerics.Vector3(x, y, z), System.Numerics.Vector3.Zero))
                .Concat(world.EnterWorld(eid, 2)).ToArray());
            Console.WriteLine(FormattableString.Invariant($"game server: the player \"{Account}\" (level 1) enters space 1 at ({x}, {y:0.##}, {z})"));
        }
        catch (InvalidOperationException)
        {
            Console.WriteLine("game server: no base-app link to enter the world on");
        }
    }

    private static TcpListener Listen(int port)
    {
        var l = new TcpListener(IPAddress.Loopback, port);
        l.Start();
        return l;
    }

    private static async Task Forward(TcpListener front, int backPort, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient outside;
            try { outside = await front.AcceptTcpClientAsync(stop); }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Pipe(outside, backPort, stop);
        }
    }

    private static async Task Pipe(TcpClient outside, int backPort, CancellationToken stop)
    {
        using (outside)
        using (var inside = new TcpClient())
        {
            try
            {
                outside.NoDelay = inside.NoDelay = true;
                await inside.ConnectAsync(IPAddress.Loopback, backPort, stop);
                using var either = CancellationTokenSource.CreateLinkedTokenSource(stop);
                var a = outside.GetStream().CopyToAsync(inside.GetStream(), either.Token);
                var b = inside.GetStream().CopyToAsync(outside.GetStream(), either.Token);
                await Task.WhenAny(a, b);
                either.Cancel();
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // A closed side ends the link.
            }
        }
    }

    // The given folder, else the nearest "content" folder up from here or from the program, that has the login settings.
    private static string? FindContent(string? content)
    {
        var candidates = new List<string>();
        if (content is not null) candidates.Add(content);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                candidates.Add(Path.Combine(dir.FullName, "content"));
        return candidates.FirstOrDefault(dir => File.Exists(Path.Combine(dir, "config", "login.json")));
    }

    private static string? ReadKeyText(string content)
    {
        try
        {
            using var doc = Engine.JsonValues.Parse(File.ReadAllBytes(Path.Combine(content, "config", "login.json")));
            return Engine.JsonValues.GetString(doc.RootElement, "keyExchangeText");
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static bool TryNumber(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}

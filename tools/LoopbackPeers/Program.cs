using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Game.Login;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Net.World;

namespace LoopbackPeers;

/// <summary>
/// The login service and the game server of the sample deployment on loopback, for a windowed client to log
/// in against: the login service on 127.0.0.1:9001 (the boot configuration's centre server) with the account
/// "tester" / "secret" and two servers, the game server on 127.0.0.1:20013 (where the login panel enters).
/// It stops after --seconds (120 unless given), on Ctrl+C or on SIGTERM, and never prints what it receives.
/// --outage AT,FOR takes both peers down AT seconds after the player entered the world by a fresh login (every link
/// and port closed) and starts them again FOR seconds later on the same ports, holding the player's session, so that
/// a client's relogin puts the player back into the world (a relogin brings no further outage, a new login does);
/// with --outage-after CALL, the first login's AT counts from the player's first remote call of that name instead,
/// so that a slow client reaches its point of the session first. --newbie enters the player into the newbie map instead of the open
/// world. --crowd N adds a crowd of N wolves round the player, moving at five positions a second, a twentieth of them
/// replaced every 30 s (for soaking the client). A port of 0 takes a free one; the "serving: login service" line names the ports taken.
/// </summary>
public static class Program
{
    public const string Account = "tester";
    public const string Password = "secret";
    private const string Usage = "usage: LoopbackPeers [--seconds N] [--login-port P] [--game-port P] [--voice-port P] [--content DIR] [--casts a,b|none] [--ride SECONDS] [--aside UNITS] [--runes SECONDS [--rune-ahead UNITS]] [--home SECONDS] [--outage AT,FOR [--outage-after CALL]] [--newbie] [--crowd N]";

    public static int Main(string[] args)
    {
        if (args is ["--sdk-probe"]) return Game.Tests.Services.Sdk.SdkProbe.Run();
        if (args is ["--voice-probe"]) return Game.Tests.Services.Voice.VoiceProbe.Run();
        int seconds = 120, loginPort = 9001, gamePort = 20013, voicePort = 9103, ride = -1, aside = -1, runes = -1, runeAhead = 0, home = -1, crowd = 0;
        (int at, int length)? outage = null;
        string? content = null, casts = null, outageAfter = null;
        bool newbie = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--newbie")
            {
                newbie = true;
                continue;
            }
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--seconds" => TryNumber(value, 1, 3600, out seconds),
                "--login-port" => TryNumber(value, 0, 65535, out loginPort),
                "--game-port" => TryNumber(value, 0, 65535, out gamePort),
                "--voice-port" => TryNumber(value, 0, 65535, out voicePort),
                "--content" => (content = value) is not null,
                "--casts" => (casts = value) is not null,
                "--ride" => TryNumber(value, 0, 3600, out ride),
                "--aside" => TryNumber(value, 0, 50, out aside),
                "--runes" => TryNumber(value, 0, 3600, out runes),
                "--rune-ahead" => TryNumber(value, 0, 50, out runeAhead),
                "--home" => TryNumber(value, 0, 3600, out home),
                "--crowd" => TryNumber(value, 1, 5000, out crowd),
                "--outage" => TryOutage(value, out outage),
                "--outage-after" => (outageAfter = value) is { Length: > 0 },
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

        var names = casts is null ? null : casts == "none" ? new HashSet<string>() : casts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        Peers? peers = Peers.Start(keyText, content, names, ride, aside, crowd, default, null);
        // A rune group dropped where the player stands that many seconds after it entered.
        if (runes >= 0)
            foreach (var avatar in peers.World.Casts.OfType<AvatarCast>()) (avatar.RuneAfter, avatar.RuneAhead) = (runes, runeAhead);
        // The player's own home, that many seconds after its first strike (a second after its first pick-up, if sooner).
        if (home >= 0)
            foreach (var h in peers.World.Casts.OfType<HomeCast>()) h.EnterAfterStrike = home;
        if (outageAfter is not null && outage is null)
        {
            Console.Error.WriteLine("LoopbackPeers: --outage-after needs --outage");
            Console.Error.WriteLine(Usage);
            peers.Dispose();
            return 2;
        }
        foreach (var unknown in names?.Except(peers.World.Casts.Select(c => c.Name)) ?? [])
            Console.Error.WriteLine($"LoopbackPeers: no world cast is named \"{unknown}\"");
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
            peers.Dispose();
            return 1;
        }
        // Port 0 takes a free port; the serving line below names the ports taken.
        (loginPort, gamePort) = (((IPEndPoint)fronts[0].LocalEndpoint).Port, ((IPEndPoint)fronts[1].LocalEndpoint).Port);
        var tasks = new[] { Forward(fronts[0], peers!.Login.Port, stop.Token), Forward(fronts[1], peers.Game.LoginPort, stop.Token) };
        // The voice service on the port the sample edition's settings name ("voice_server").
        Game.Tests.Services.Voice.LoopbackVoicePeer? voice = null;
        try
        {
            voice = new Game.Tests.Services.Voice.LoopbackVoicePeer(voicePort);
            Console.WriteLine($"serving: voice service {voice.Address}");
        }
        catch (SocketException ex)
        {
            Console.Error.WriteLine($"LoopbackPeers: the voice port {voicePort} is taken ({ex.SocketErrorCode}); no voice service");
        }
        Console.WriteLine($"serving: login service 127.0.0.1:{loginPort}, game server 127.0.0.1:{gamePort}, account \"{Account}\", for {seconds} s");
        Console.WriteLine($"world casts: {(peers.World.Casts.Count == 0 ? "none" : string.Join(", ", peers.World.Casts.Select(c => c.Name)))}");

        // The received frames are kept by the peers for tests; here they are dropped unread so memory stays flat.
        DateTime? enterAt = null, downAt = null, upAt = null;
        var relogin = false;
        // An outage follows each fresh login, never a relogin; with --outage-after the first login's clock starts at
        // that call instead (the restarted peers' world has no such handler, so later logins count from their entry).
        var hadOutage = false;
        if (outageAfter is not null)
            peers.World.On(outageAfter, _ =>
            {
                if (outage is not { } o || downAt is not null || hadOutage) return;
                downAt = DateTime.UtcNow.AddSeconds(o.at);
                Console.WriteLine($"outage: the peers go down in {o.at} s, after the player's {outageAfter}");
            });
        var ports = default(Ports);
        byte[]? session = null;
        var last = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            var now = DateTime.UtcNow;
            if (peers is null)
            {
                if (now >= upAt)
                {
                    peers = Peers.Start(keyText, content, names, ride, aside, crowd, ports, session);
                    Console.WriteLine("outage: the peers are back");
                    upAt = null;
                }
                else
                {
                    stop.Token.WaitHandle.WaitOne(50);
                    continue;
                }
            }
            var (login, game, world) = (peers.Login, peers.Game, peers.World);
            while (login.Received.TryTake(out _)) { }
            while (game.Received.TryDequeue(out var seen))
            {
                // Only the peer's own faults are shown: the rest can hold what the client typed.
                if (seen.StartsWith("peer error:", StringComparison.Ordinal)) Console.WriteLine(seen);
                // The player enters once its login, or its relogin, was accepted: a refused relogin gets no world.
                if (seen.StartsWith("base login ", StringComparison.Ordinal) || seen.StartsWith("base doRelogin ", StringComparison.Ordinal))
                {
                    enterAt = now.AddSeconds(1);
                    relogin = seen.StartsWith("base doRelogin ", StringComparison.Ordinal);
                }
                else if (seen.StartsWith("base relogin refused ", StringComparison.Ordinal))
                {
                    enterAt = null;
                    Console.WriteLine("relogin: refused; no world is sent");
                }
            }
            if (enterAt is { } enter && now >= enter)
            {
                enterAt = null;
                // The client keeps its player across a lost link: the server takes it out of the world first.
                if (relogin) world.Leave(world.PlayerId);
                if (newbie) ReikiCast.EnterNewbie(world);
                else world.EnterPlayer();
                if (outage is { } o && !relogin && downAt is null && (outageAfter is null || hadOutage)) downAt = now.AddSeconds(o.at);
            }
            if (downAt is { } down && now >= down && outage is { } cut)
            {
                downAt = null;
                hadOutage = true;
                ports = new Ports(login.Port, game.LoginPort, game.BasePort);
                session = game.LastBaseKey;
                peers.Dispose();
                peers = null;
                upAt = now.AddSeconds(cut.length);
                Console.WriteLine($"outage: the peers are down for {cut.length} s");
                continue;
            }
            world.Step((now - last).TotalSeconds);
            last = now;
            while (game.FirstBytes.TryDequeue(out _)) { }
            stop.Token.WaitHandle.WaitOne(50);
        }
        peers?.Dispose();
        voice?.Dispose();
        foreach (var f in fronts) f.Stop();
        Task.WaitAll(tasks, TimeSpan.FromSeconds(2));
        Console.WriteLine("stopped");
        return 0;
    }

    private readonly record struct Ports(int Login, int GameLogin, int GameBase);

    /// <summary>The login service, the game server and its world script of one run of the peers.</summary>
    private sealed class Peers(LoginTestPeer login, LoopbackGameServer game, WorldScript world) : IDisposable
    {
        public LoginTestPeer Login => login;
        public LoopbackGameServer Game => game;
        public WorldScript World => world;

        /// <summary>Starts the peers on the given ports (free ones when 0); a session key lets a relogin resume.</summary>
        public static Peers Start(string keyText, string content, HashSet<string>? names, int ride, int aside, int crowd, Ports ports, byte[]? session)
        {
            var login = new LoginTestPeer(IPAddress.Loopback, ports.Login) { ExpectedKeyText = keyText };
            login.Passwords[Account] = Password;
            login.Servers.Add(new ServerInfoVal { HostId = 11, Status = (ServerInfoVal.Types.ServerStatus)2 });
            login.Servers.Add(new ServerInfoVal { HostId = 12, Status = (ServerInfoVal.Types.ServerStatus)1 });
            var game = new LoopbackGameServer(IPAddress.Loopback, ports.GameLogin, ports.GameBase)
            {
                AccountReply = "1:" + Account, EntitydefMD5 = global::Game.Tests.Net.World.EntityDefs.Load(content).Digest, LastBaseKey = session,
            };
            // The windowed client standing still sends only its heartbeat, which is slower than the tests' idle limit.
            game.IdleTimeout = TimeSpan.FromSeconds(60);
            var world = new WorldScript(game, content) { PlayerName = Account, Log = Console.WriteLine };
            world.With(WorldScript.FindCasts(names));
            if (crowd > 0) world.With(new CrowdCast(crowd));
            // The server mounts the player that many seconds after the first monster it struck dropped its reward.
            foreach (var avatar in world.Casts.OfType<AvatarCast>()) avatar.RideAfterDrop = ride;
            // The monster that far to the player's side, so that a rider in front of the camera does not hide it.
            if (aside >= 0) foreach (var combat in world.Casts.OfType<CombatCast>()) combat.Aside = aside;
            return new Peers(login, game, world);
        }

        public void Dispose()
        {
            game.Dispose();
            login.Dispose();
        }
    }

    private static bool TryOutage(string? text, out (int at, int length)? outage)
    {
        outage = null;
        var parts = text?.Split(',') ?? [];
        if (parts.Length != 2 || !TryNumber(parts[0], 1, 3600, out var at) || !TryNumber(parts[1], 1, 3600, out var length)) return false;
        outage = (at, length);
        return true;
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

using Engine;
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Client;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Client: {error}");
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        Log.AddSink(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"));
        // A frame loop wants the collector's full collections in the background, not as pauses of a frame.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

        var content = ContentRootLocator.Locate(options.ContentRoot);
        if (content is null)
        {
            Log.Error("No content folder was found (looked upward from the working folder and from the executable's); pass --content DIR.");
            return 1;
        }
        Log.Info($"Content folder: {content}");

        var config = new HostConfig
        {
            WindowTitle = "GameClient",
            WindowWidth = options.Width,
            WindowHeight = options.Height,
            ContentRoot = content,
            // Headless runs keep the player's data too, so both hosts default to the desktop folder.
            PersistentDataPath = options.PersistentDataPath ?? AppPaths.DesktopPersistentPath("GameClient"),
            IsPrimary = true,
        };
        StartCompileProfile(config.PersistentDataPath);

        using var peers = options.WithPeers ? LoopbackPeersChild.Start(options.Newbie) : null;
        if (options.WithPeers && peers is null) return 1;
        string? centerServer = peers?.CenterServer ?? options.CenterServer, gameServer = peers?.GameServer ?? options.GameServer;

        InputScriptRun? script = null;
        if (options.InputScript is not null && (script = InputScriptRun.Load(options.InputScript)) is null) return 1;

        EngineHost host;
        try
        {
            host = options.Headless ? new HeadlessHost(config) : new DesktopHost(config);
        }
        catch (Exception ex)
        {
            Log.Error($"The host could not start: {ex.Message}");
            return 1;
        }

        host.Context.Loop.Collections.BudgetBytes = CollectionPacer.FrameLoopBudget;
        host.Context.Loop.Collections.MiddleBudgetBytes = CollectionPacer.FrameLoopMiddleBudget;
        host.Context.Loop.Collections.MiddleFrameMs = CollectionPacer.FrameLoopMiddleFrameMs;
        using (host)
        // A terminal's Ctrl+C or a service stop ends the run like closing the window, so the settings are saved.
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestQuit(); }))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); }))
        {
            // A run of a fixed number of frames without a script to skip it goes straight to the login screen.
            if (options.Frames > 0 && script is null) Game.Core.MainStart.OpeningCinemaOnHost = false;
            FirstScene.Register(centerServer, options.ShowsPrivacyConsent);
            if (gameServer is not null) PeerAddresses.Install(gameServer);
            if (options.EnterWorld is { } at) WorldEntry.Install(at, options.Walk, options.Frames);
            if (options.EnterWorld is not null) Game.Tools.GmConsole.ServerStandIn = GmServerStandIn.Answer;
            if (options.PathFindingTest is { } cap)
            {
                Game.Tools.SceneLoadTools.ForcePathFindingTest = true;
                Game.Tools.SceneLoadTools.PathFindingTestCap = cap;
            }
            if (options.NavTo is { } to) NavTo.Install(to);
            if (options.Fish) FishingShow.Install();
            foreach (var gmSwitch in options.GmSwitches) GmSwitchShow.Install(gmSwitch);
            if (options.HawkEye) SpiritShow.Install();
            if (options.Newbie) NewbieShow.Install();
            if (options.SpiritGather) SpiritGatherShow.Install();
            if (options.TimeFreeze) TimeFreezeShow.Install();
            if (options.Home) HomeShow.Install(served: options.EnterWorld == null);
            if (options.MemoryLog is { } every) MemoryLog.Install(every);
            if (options.ShowPanel is { } panel) PanelShow.Install(panel);
            Game.Render.PerformanceLevelManager.ForcedLevel = options.PerfLevel;
            if (options.ServerClock is { } clock) ServerClockShow.Install(clock);
            SoundCapture? capture = null;
            if (options.SoundCapture is { } wav)
            {
                try
                {
                    capture = new SoundCapture(wav);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"--sound-capture: {wav} cannot be written: {ex.Message}");
                    return 1;
                }
                SoundStudio.Of(host.Context).AddOutput(capture);
                Log.Info($"--sound-capture: the mix is written to {wav}");
            }
            SceneSystem.LoadNow(options.Scene is { } test ? Game.Tools.TestScenes.Register(test) : FirstScene.Name);
            script?.Attach(host);
            host.Run(options.Frames, options.Screenshot);
            if (capture != null)
            {
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"--sound-capture: {capture.Seconds:0.0} s written"));
                capture.Dispose();
            }
            if (options.FrameReport) FrameReport.Write("frame report");
            Log.Info($"Client stopped after {host.FrameCount} frames.");
        }
        return script?.ExitCode() ?? 0;
    }

    /// <summary>The record, in the player's data folder, of the methods a run compiled.</summary>
    public const string CompileProfileName = "client.jitprofile";

    // The methods the last run compiled are compiled again on a background thread from the start, so the first
    // patrol NPC or panel of a session does not wait on the compiler in its frame. The runtime passes over a record
    // made by another build of the client, and writes this run's record when it ends.
    private static void StartCompileProfile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(CompileProfileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The compile record cannot be kept in {folder}: {ex.Message}");
        }
    }
}

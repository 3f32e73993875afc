using Engine;
using Engine.Desktop;

namespace Benchmarks;

/// <summary>The desktop host the windowed benchmarks open, and one whole frame of its loop. Needs a display (xvfb-run -a).</summary>
internal static class DesktopFrames
{
    public static DesktopHost Open(int width = 1280, int height = 720, string? contentRoot = null) => new(new HostConfig
    {
        IsPrimary = true, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly, WindowTitle = "bench",
        WindowWidth = width, WindowHeight = height, ContentRoot = contentRoot,
    });

    /// <summary>Input, update, the UI pass, the scene, the UI draw and the buffer swap, as the window's loop runs them.</summary>
    public static void Run(DesktopHost host)
    {
        var previous = host.Context.Enter();
        try { host.Context.Loop.RunFrame(host); }
        finally { EngineContext.Leave(previous); }
    }
}

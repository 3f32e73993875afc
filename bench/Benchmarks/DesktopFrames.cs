using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>The desktop host the windowed benchmarks open, and one whole frame of its loop. Needs a display (xvfb-run -a).</summary>
internal static class DesktopFrames
{
    public static DesktopHost Open(int width = 1280, int height = 720, string? contentRoot = null) => new(new HostConfig
    {
        IsPrimary = true, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly, WindowTitle = "bench",
        WindowWidth = width, WindowHeight = height, ContentRoot = contentRoot,
    });

    /// <summary>
    /// Input, update, the UI pass, the scene, the UI draw and the buffer swap, as the window's loop runs them. The
    /// loop puts a frame's swap off until the next frame draws; here it comes at the frame's end, so a call pays for
    /// its own frame's drawing and not for the one before (a raw frame run between two of ours would otherwise wait
    /// for ours).
    /// </summary>
    public static void Run(DesktopHost host)
    {
        var previous = host.Context.Enter();
        try
        {
            host.Context.Loop.RunFrame(host);
            host.Present();
        }
        finally { EngineContext.Leave(previous); }
    }

    /// <summary>The z mirror the desktop drawer puts after every model matrix, from our space into Raylib's.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Our left-handed point in Raylib's right-handed space, as the desktop drawer mirrors it.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Raylib's camera for one of ours (perspective), for raw drawing beside the desktop drawer.</summary>
    public static Camera3D RaylibView(Engine.Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = Mirror(t.Position), Target = Mirror(t.Position + t.Forward), Up = Mirror(t.Up),
            FovY = camera.FieldOfView, Projection = CameraProjection.Perspective,
        };
    }
}

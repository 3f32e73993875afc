using System.Numerics;
using Engine;

namespace Game.Tests.Cameras;

/// <summary>A headless host whose frames take the mouse through gestures of their own, made current for the test.</summary>
internal sealed class TouchHost : IDisposable
{
    public const float Dt = 1 / 30f;
    public readonly HeadlessHost Host = new();
    public readonly Gestures Gestures = new(() => 0);
    public readonly MouseGestures Mouse;
    private readonly Gestures m_saved = Gestures.Current;

    public TouchHost(Func<Vector2, bool>? overUi = null)
    {
        Gestures.Current = Gestures;
        Mouse = new MouseGestures(Gestures) { IsOverUi = overUi };
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>One frame of the mouse (left button), then the frame.</summary>
    public void Frame(Vector2 at, bool left)
    {
        Mouse.Step(at, left, false, 0);
        Host.Step(1, Dt);
    }

    public void Dispose()
    {
        Gestures.Current = m_saved;
        Host.Dispose();
    }
}

/*
 * Drives a sprite animation with fixed steps of 1/30 second and checks which frame its image
 * shows. Assigning Sprites is enough to start playback, and Step then moves it on. Frames are
 * compared by reference, so each must be its own Sprite object.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class UISpriteAnimationTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static List<Sprite?> Frames(int n)
    {
        // The texture is 64 pixels wide and a frame 16, so it has room for four frames.
        var tex = new Texture2D(64, 16);
        return [.. Enumerable.Range(0, n).Select(i => (Sprite?)Sprite.Create(tex, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f)))];
    }

    [Fact]
    public void AnAnimationThatDoesNotLoopStopsOnItsLastFrame()
    {
        var img = new SceneObject("I").Add<UiImage>();
        var a = img.Object.Add<UISpriteAnimation>();
        a.Loop = false;
        a.FPS = 10;
        var frames = Frames(3);
        a.Sprites = frames;
        // Three frames at 10 per second last 0.3 seconds, so one second runs well past the end.
        m_host.Step(30, 1f / 30);
        Assert.False(a.IsPlaying);
        Assert.Same(frames[2], img.Sprite);
        a.Resume();
        m_host.Step(10, 1f / 30);
        Assert.Same(frames[2], img.Sprite);
        a.Rewind();
        // Rewind shows the first frame at once, with no step between.
        Assert.Same(frames[0], img.Sprite);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void AReverseLoopGoesFromTheFirstFrameToTheLast()
    {
        var img = new SceneObject("I").Add<UiImage>();
        var a = img.Object.Add<UISpriteAnimation>();
        var frames = Frames(4);
        a.Sprites = frames;
        a.PlayReverse();
        m_host.Step(7, 1f / 30);
        Assert.Same(frames[3], img.Sprite);
        GameTime.Scale = 0;
        try
        {
            m_host.Step(20, 1f / 30);
            Assert.Same(frames[3], img.Sprite);
        }
        finally
        {
            // The time scale is static and would stay at 0 for later tests if an assertion failed
            // here.
            GameTime.Scale = 1;
        }
    }
}

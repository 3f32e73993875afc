using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Preview;

public sealed class VideoPlayBehaviourTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "video-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        m_host.Dispose();
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string Clip(string name, double seconds)
    {
        Directory.CreateDirectory(m_dir);
        var path = Path.Combine(m_dir, name);
        File.WriteAllBytes(path, [0]);
        File.WriteAllText(path + ".video.json", $"{{\"length\": {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        return path;
    }

    private VideoPlayBehaviour Video(float timeLength)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("launch_video_player", canvas);
        var video = rect.Object.Add<VideoPlayBehaviour>();
        video.timeLength = timeLength;
        video.SetScreenSize(1920, 1080);
        return video;
    }

    private int FramesUntilOver(VideoPlayBehaviour v, int max = 400)
    {
        for (int i = 1; i <= max; i++)
        {
            m_host.Step(1, 0.125f);
            if (v.isOver) return i;
        }
        return -1;
    }

    // clip seconds, timeLength → 1/8-s frames until over
    [Theory]
    [InlineData(1.0, 5f, 40)]
    [InlineData(30.0, 5f, 40)]
    [InlineData(1.0, 0f, 8)]
    public void TheVideoIsOverAfterTimeLengthOfPlayingElseAtItsLastFrame(double seconds, float timeLength, int frames)
    {
        var v = Video(timeLength);
        v.PlayVideo(Clip("launch.mp4", seconds));
        Assert.Equal(frames, FramesUntilOver(v));
    }

    [Fact]
    public void TheImageFillsTheParentAndTurnsWhiteOnceThePictureComes()
    {
        var v = Video(5);
        var rect = (UiRect)v.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        Assert.False(v.m_rawImage!.RaycastTarget);
        Assert.Equal(Color.Black, v.m_rawImage.Color);
        Assert.Equal((1920, 1080), (v.m_selfAdaption!.m_targetWidth, v.m_selfAdaption.m_targetHeight));
        v.PlayVideo(Clip("a.mp4", 3));
        m_host.Step(3, 0.1f);
        Assert.True(v.isPlaying);
        Assert.Equal(Color.White, v.m_rawImage.Color);
        Assert.NotNull(v.m_rawImage.Texture);
    }

    [Fact]
    public void PlayingAgainRestartsCleanlyFromBlack()
    {
        var v = Video(2);
        v.PlayVideo(Clip("a.mp4", 3));
        m_host.Step(25, 0.1f);
        Assert.True(v.isOver);
        v.PlayVideo(Clip("b.mp4", 3));
        Assert.False(v.isOver);
        Assert.Equal(0, v.curTime);
        Assert.Equal(Color.Black, v.m_rawImage!.Color);
        Assert.Null(v.m_rawImage.Texture);
        Assert.Equal(16, FramesUntilOver(v));
    }

    [Fact]
    public void AClipThatCannotBeOpenedCountsAsOverSoTheStartGoesOn()
    {
        var log = m_host.LogCapture;
        var v = Video(5);
        v.PlayVideo(Path.Combine(m_dir, "missing.mp4"));
        m_host.Step();
        Assert.True(v.isOver);
        Assert.Contains(log.Entries, e => e.Message.Contains("counted as over"));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class VideoPlayerControlTests : IDisposable
{
    private readonly UiRootFixture m_ui = new([]);

    public void Dispose() => m_ui.Dispose();

    [Fact]
    public void ThePanelDrawsJustInFrontOfTheMainUiAndReportsTheClipsStartAndEnd()
    {
        var camera = new SceneObject("Cam").Add<Camera>();
        camera.Object.Layer = 5;
        m_ui.Manager.Canvas!.WorldCamera = camera;
        m_ui.Manager.Canvas.PlaneDistance = 100;

        var panel = UiRect.CreateObject("VideoPanel");
        panel.Object.Activate(false);
        var canvasRect = UiRect.CreateObject("UICanvas", panel);
        var canvas = canvasRect.Object.Add<Canvas>();
        var template = UiRect.CreateObject("VideoTemplate", canvasRect);
        var player = template.Object.Add<VideoPlayer>();
        var control = panel.Object.Add<VideoPlayerControl>();
        var calls = new List<string>();
        control.started = () => calls.Add("started");
        control.loopPointReached = () => calls.Add("end");
        panel.Object.Activate(true);

        Assert.Same(camera, canvas.WorldCamera);
        Assert.Equal(99, canvas.PlaneDistance);
        Assert.Equal(5, template.Object.Layer);

        var path = Path.Combine(Path.GetTempPath(), "panel-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(path, [0]);
        File.WriteAllText(path + ".video.json", "{\"length\": 0.5}");
        try
        {
            player.Url = path;
            player.Play();
            m_ui.Host.Step(10, 0.1f);
        }
        finally
        {
            File.Delete(path);
            File.Delete(path + ".video.json");
        }
        Assert.Equal(["started", "end"], calls);
    }
}

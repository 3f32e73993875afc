/*
 * Plays placeholder clips through VideoPlayer and checks when playback ends and how a missing file
 * is reported. Each test instance has its own temporary folder, which Dispose deletes after the
 * host.
 */
using Engine;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "video-" + Guid.NewGuid().ToString("N"));

    public VideoPlayerTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_dir, true);
    }

    [Theory]
    [InlineData("{\"length\": 1}", 1.0)]
    [InlineData(null, VideoPlayer.DefaultLength)]
    [InlineData("{\"length\": -3}", VideoPlayer.DefaultLength)]
    [InlineData("not json", VideoPlayer.DefaultLength)]
    public void AClipEndsAfterItsLengthOfRealTime(string? sidecar, double length)
    {
        var file = Path.Combine(m_dir, "clip.mp4");
        // One byte holds no usable duration, so the length must come from the sidecar or, when
        // that is absent, negative or unreadable, from DefaultLength.
        File.WriteAllBytes(file, [0]);
        if (sidecar != null) File.WriteAllText(file + ".video.json", sidecar);
        var player = new SceneObject("Player").Add<VideoPlayer>();
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Url = "file://" + file;
        GameTime.Scale = 0; // real time, not game time
        player.Play();
        Assert.Equal(length, player.Length);

        // For a length of 1 this is 28 frames, about 0.93 s, so the clip still plays; four more
        // make 32 frames, about 1.07 s, just past the end.
        m_host.Step((int)(length * 30) - 2, 1f / 30f);
        Assert.Equal(0, ends);
        Assert.True(player.IsPlaying);
        m_host.Step(4, 1f / 30f);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        Assert.Equal((long)(length * 30), player.FrameCount);
    }

    [Fact]
    public void AMissingFileReportsAnError()
    {
        var player = new SceneObject("Player").Add<VideoPlayer>();
        string? error = null;
        player.ErrorReceived += (_, e) => error = e;
        player.Url = Path.Combine(m_dir, "none.mp4");
        player.Play();
        // No frame is stepped, so the error has to be raised by the time Play returns.
        Assert.NotNull(error);
        Assert.False(player.IsPlaying);
    }
}

/*
 * Checks animation clips from file to playback: ClipFile writes and reads them, SampleInto poses
 * an object at a given time, and ClipPlayer runs them over the host's frames. Most tests share
 * Sway, a clip whose known curve values serve as expected results, and Rig, the hierarchy it
 * moves. Malformed clip text must be refused with a reason, and a clip in a content folder must
 * load as an asset.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Rendering;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // A 1-s sway of "Cam": x 0 → 1 → 0 linearly, yaw 0 → 10, with an event at 0.5.
    private static AnimationClip Sway(bool loop = false) => new("sway", 1, loop)
    {
        Curves =
        [
            new ClipCurve("Cam", ClipProperty.Position, 0, [new(0, 0, 0, 2), new(0.5f, 1, 2, -2), new(1, 0, -2, 0)]),
            new ClipCurve("Cam", ClipProperty.Euler, 1, [new(0, 0, 10, 10), new(1, 10, 10, 10)]),
        ],
        Events = [new ClipEvent(0.5f, "Peak", "top")],
    };

    /// <summary>
    /// The curves' path "Cam" is looked up below the player's object, so the child must carry that
    /// name. Its Y of 5 has no curve and shows whether sampling touches what a clip does not
    /// animate.
    /// </summary>
    private static (ClipPlayer Player, Transform Cam) Rig()
    {
        var root = new SceneObject("rig");
        var cam = new SceneObject("Cam");
        cam.Transform.SetParent(root.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 5, 0);
        return (root.Add<ClipPlayer>(), cam.Transform);
    }

    [Fact]
    public void ClipsWrittenReadBackAndSampleAlongTheirCurves()
    {
        var clip = ClipFile.Read("sway", ClipFile.Write(Sway(loop: true)), out var error);
        Assert.True(clip is not null, error);
        Assert.True(clip.Loops);
        Assert.Equal(2, clip.Curves.Count);
        var (player, cam) = Rig();
        // Each tangent equals its segment's slope, 1 / 0.5 = 2, so 0.25 s gives exactly 0.5. At 2
        // s the looping clip is back at 0.
        foreach (var (t, x) in new[] { (0f, 0f), (0.25f, 0.5f), (0.5f, 1f), (0.75f, 0.5f), (1f, 0f), (2f, 0f) })
        {
            clip.SampleInto(player.Object, t);
            Assert.Equal(x, cam.LocalPosition.X, 3);
            Assert.Equal(5, cam.LocalPosition.Y, 3); // not animated: kept
        }
        // Yaw rises 10° over 1 s, so 0.3 s gives 3°.
        clip.SampleInto(player.Object, 0.3f);
        Assert.Equal(3, cam.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void PlaySamplesAtOnceLoopsAndStops()
    {
        var (player, cam) = Rig();
        // The clip itself is made not to loop; the player's own flag makes it go round.
        player.Loop = true;
        player.AddClip(Sway(), "a");
        Assert.False(player.Play("missing"));
        Assert.True(player.Play("a"));
        player.Time = 0.5f;
        player.Sample();
        Assert.Equal(1, cam.LocalPosition.X, 3);
        var peaks = new List<string>();
        player.EventReached += (_, e) => peaks.Add(e.Argument);
        // Rewound so that the count starts from the clip's beginning. The event falls at 0.5 s and
        // 1.5 s, and the run ends at 0.667 s of the second round, where x = 1 - 0.167 × 2 = 0.667.
        player.Time = 0;
        m_host.Step(50, 1f / 30); // 1.67 s: around the loop once, the peak passed twice
        Assert.True(player.IsPlaying);
        Assert.Equal(2, peaks.Count);
        Assert.Equal(2 / 3f, cam.LocalPosition.X, 2);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
        m_host.Step(3);
        Assert.Equal(2 / 3f, cam.LocalPosition.X, 2); // the stopped pose stays
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsOnItsLastFrame()
    {
        var (player, cam) = Rig();
        player.Clip = Sway();
        Assert.True(player.Play());
        // 40 frames are 1.33 s, past the 1 s end. Yaw tells holding from wrapping: the last frame
        // has 10°, a wrapped time would give 3.3°.
        m_host.Step(40, 1f / 30);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, cam.LocalPosition.X, 3);
        Assert.Equal(10, cam.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void DisableAndEnableRewinds()
    {
        var (player, _) = Rig();
        player.AddClip(Sway(), "a");
        player.Play("a");
        m_host.Step(9, 1f / 30);
        Assert.True(player.Time > 0.25f);
        player.Enabled = false;
        Assert.False(player.IsPlaying);
        player.Enabled = true;
        // A failed Play must not stand in the way of the next valid one, which starts from 0 and
        // not from the 0.3 s reached before disabling.
        Assert.False(player.Play("missing"));
        Assert.True(player.Play("a"));
        Assert.Equal(0, player.Time);
        // Removing the clip being played also stops the player.
        player.RemoveClip("a");
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.ClipCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"length\":-1}")]
    [InlineData("{\"length\":1,\"curves\":[{\"path\":\"a\",\"property\":\"colour.r\",\"keys\":[]}]}")]
    [InlineData("{\"length\":1,\"curves\":[{\"path\":\"a\",\"property\":\"localPosition.x\",\"keys\":[[1,0],[0,1]]}]}")]
    [InlineData("{\"length\":1,\"curves\":[{\"path\":\"a\",\"property\":\"localPosition.x\",\"keys\":[[0,\"1\"]]}]}")]
    [InlineData("{\"length\":1,\"events\":[{\"fn\":\"x\"}]}")]
    public void BadClipsAreRefusedWithAReason(string text)
    {
        // Reading must return null, not throw, for empty text, a non-object, a negative length, an
        // unknown property, keys out of time order, a string as a key's value and an event without
        // a time.
        Assert.Null(ClipFile.Read("bad", Encoding.UTF8.GetBytes(text), out var error));
        Assert.StartsWith("not a clip", error);
    }

    [Fact]
    public void ClipFilesLoadAsAssets()
    {
        // The folder has to stay alive until the load is done, hence the using over the whole
        // test.
        using var folder = new ContentFolder("clips", f => f.Write("shakes/s.clip", ClipFile.Write(Sway())));
        var clip = Assets.Load<AnimationClip>("shakes/s.clip");
        Assert.NotNull(clip);
        Assert.Equal(1, clip.Length);
        Assert.Single(clip.Events);
    }
}

/*
 * Drives cutscene tracks by hand and checks what they do to the scene. A test puts a named object
 * in the rig, adds a track whose Binding is that name, moves the rig to a moment with At and reads
 * the object back. The blending cases place a clip so that its ease-in is partly done at time 1,
 * which gives a known weight against the object's own value, and Director.Stop then has to give
 * that value back. CullingMaskChanger is a scene component with its own timer, so its test steps
 * the rig's host instead of the director.
 */
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Core;

namespace Game.Tests.Audio.Cinema;

/// <summary>
/// Tests of one collection run one after another; these need it because they change process-wide
/// state such as GameTime.Scale.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VisualTrackTests : IDisposable
{
    private readonly CinemaRig m_rig = new(10);

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The name matters: a track's Binding finds the image by it.
    /// </summary>
    private UiImage Image(string name, Vector2 size)
    {
        var rect = UiRect.CreateObject(name, m_rig.Root.Transform);
        rect.SizeDelta = size;
        return rect.Object.Add<UiImage>();
    }

    /// <summary>Two clips of a track, each of weight w at time 1: the clip spans [1 - 0.5, 1 + 0.5) with ease-ins of 0.5 / w.</summary>
    private static void Weighted<T>(Track track, T a, float wa, T b, float wb) where T : ClipAsset
    {
        // At time 1 the clip is 0.5 * wa into an ease-in of 0.5, so its weight is wa: for 0.3 it
        // starts at 0.85 and is 0.15 / 0.5 = 0.3 of the way up. A weight of zero adds no clip, so
        // the track then has one input less.
        if (wa > 0) track.AddClip(a, 1 - 0.5 * wa, 1, easeIn: 0.5);
        if (wb > 0) track.AddClip(b, 1 - 0.5 * wb, 1, easeIn: 0.5);
    }

    [Theory]
    [InlineData(0.5f, 70f)]
    [InlineData(1f, 80f)]
    [InlineData(0f, 60f)]
    public void TheCurtainsHeightBlendsWithTheImagesOwnAndComesBackAtTheEnd(float weight, float height)
    {
        var image = Image("Curtain", new Vector2(300, 60));
        var track = m_rig.Asset.Add(new MovieCurtainTrack { Binding = "Curtain" });
        // Weight 0.5 starts the clip at 0.75, halfway through its ease-in at time 1: 60 + 0.5 *
        // (80 - 60) = 70. For weight 0 the clip lies at 5, not yet reached, and the height stays
        // 60.
        if (weight > 0) track.AddClip(new MovieCurtainClip { hight = 80 }, 1 - 0.5 * weight, 5, easeIn: 0.5);
        else track.AddClip(new MovieCurtainClip { hight = 80 }, 5, 1);
        m_rig.At(1);
        Assert.Equal(new Vector2(300, height), image.RectTransform!.SizeDelta);
        m_rig.Director.Stop();
        Assert.Equal(new Vector2(300, 60), image.RectTransform!.SizeDelta);
    }

    /// <summary>
    /// With two clips the default competes with the weight they leave over: 0.3 and 0.2 leave 0.5,
    /// more than either, so the default shows. At 0.5 and 0.5 nothing is left and the first clip
    /// wins the tie. A lone clip shows its text even at 0.3, although 0.7 is left over.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "first")]
    [InlineData(0.3f, 0.2f, "default")]
    [InlineData(0.3f, 0f, "first")]
    [InlineData(0.2f, 0.3f, "default")]
    [InlineData(0.4f, 0.6f, "second")]
    public void TheHintLineShowsTheHeaviestClipsTextOrTheDefault(float wa, float wb, string shown)
    {
        var text = m_rig.Child<UiText>("Hint");
        text.Text = "default";
        var track = m_rig.Asset.Add(new HintLineTrack { Binding = "Hint" });
        Weighted(track, new HintLineClip { text = "first" }, wa, new HintLineClip { text = "second" }, wb);
        m_rig.At(1);
        Assert.Equal(shown, text.Text);
        m_rig.Director.Stop();
        Assert.Equal("default", text.Text);
    }

    [Fact]
    public void AFontSizeOf40BlendedHalfWithADefaultOf15Shows28()
    {
        var text = m_rig.Child<UiText>("Hint");
        text.FontSize = 15;
        text.Color = new Color(0, 0, 0, 1);
        var track = m_rig.Asset.Add(new HintLineTrack { Binding = "Hint" });
        track.AddClip(new HintLineClip { fontSize = 40, color = new Color(1, 1, 1, 1) }, 0.5, 5, easeIn: 1);
        m_rig.At(1);
        // Half of 15 plus half of 40 is 27.5, which has to round up to 28 and not be cut to 27.
        Assert.Equal(28, text.FontSize);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), text.Color);
    }

    [Fact]
    public void TheFaderAndTheLightBlendTheirValues()
    {
        var image = Image("Fader", new Vector2(10, 10));
        image.Color = new Color(0, 0, 0, 0);
        var light = m_rig.Child<Light>("Sun");
        light.Intensity = 2;
        m_rig.Asset.Add(new ScreenFaderTrack { Binding = "Fader" }).AddClip(new ScreenFaderClip(), 0.5, 5, easeIn: 1);
        m_rig.Asset.Add(new LightControlTrack { Binding = "Sun" }).AddClip(new LightControlClip { intensity = 4, range = 20 }, 0.5, 5, easeIn: 1);
        m_rig.At(1);
        Assert.Equal(new Color(0, 0, 0, 0.5f), image.Color);
        Assert.Equal(3, light.Intensity, 5);
        // The light's range is not set above, so this also rests on its starting value of 10: (10
        // + 20) / 2 = 15.
        Assert.Equal(15, light.Range, 5);
        m_rig.Director.Stop();
        Assert.Equal(2, light.Intensity);
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
    }

    [Fact]
    public void TimeDilationRunsTheGameSlowAndGivesTheScaleBack()
    {
        GameTime.Scale = 0.8f;
        m_rig.Asset.Add(new TimeDilationTrack()).AddClip(new TimeDilationClip { timeScale = 0.2f }, 0, 5);
        m_rig.At(1);
        Assert.Equal(0.2f, GameTime.Scale, 5);
        m_rig.Director.Stop();
        Assert.Equal(0.8f, GameTime.Scale);
        // The stop gives back the 0.8 set by this test, not the normal speed, and the static scale
        // would carry over into later tests.
        GameTime.Scale = 1;
    }

    [Fact]
    public void ACameraMaskClipTogglesItsLayersAndPutsTheMaskBack()
    {
        var camera = m_rig.Child<Camera>("StoryCamera");
        camera.CullingMask = (1 << 3) | (1 << 5);
        var layers = new bool[32];
        layers[3] = true;
        layers[4] = true;
        // The chosen layers are flipped, not set: 3 was on and goes off, 4 was off and comes on,
        // and 5 is not chosen and stays. The clip runs from 1 to 3, so 3.5 is past its end.
        m_rig.Asset.Add(new CullingMaskTrack()).AddClip(new CullingMaskClip { layer = layers, storyCamera = "StoryCamera" }, 1, 2);
        m_rig.At(1.5);
        Assert.Equal((1 << 4) | (1 << 5), camera.CullingMask);
        m_rig.At(3.5);
        Assert.Equal((1 << 3) | (1 << 5), camera.CullingMask);
        var masks = m_rig.Events.Where(e => e.id == EventDef.EVENT_STORY_CAMERA_MASK_CHANGED).Select(e => (int)e.args[0]);
        Assert.Equal([(1 << 4) | (1 << 5), (1 << 3) | (1 << 5)], masks);
    }

    [Fact]
    public void TheTeleportTakesOnlyTheFirstClipsLocation()
    {
        var mover = m_rig.Child("Mover");
        m_rig.Child("P1").Transform.Position = new Vector3(1, 0, 0);
        m_rig.Child("P2").Transform.Position = new Vector3(2, 0, 0);
        var track = m_rig.Asset.Add(new TransformBornTrack { Binding = "Mover" });
        track.AddClip(new TransformBornClip { location = "P1" }, 0, 1);
        track.AddClip(new TransformBornClip { location = "P2" }, 2, 1);
        m_rig.At(0.5);
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.Position);
        // Moving the object away from P1 shows whether the second clip touches it at all: it must
        // stay at zero, neither at P2 nor back at P1.
        mover.Transform.Position = Vector3.Zero;
        m_rig.At(2.5);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void TheSkipButtonShowsDuringItsClipAndAClickJumpsToItsEnd()
    {
        var holder = m_rig.Child("Skip");
        var button = holder.Add<UiButton>();
        holder.Activate(false);
        m_rig.Asset.Add(new GotoEndByButtonTrack()).AddClip(new GotoEndByButtonClip { button = "Skip" }, 1, 6);
        m_rig.At(1);
        Assert.True(holder.SelfActive);
        button.Click();
        // The clip starts at 1 and lasts 6, so its end is 7.
        Assert.Equal(7, m_rig.Director.Time);
        Assert.False(holder.SelfActive);
    }

    [Fact]
    public void TracksWithoutTheirBindingDoNothing()
    {
        // Three ways to lack a target: a name nothing in the rig has, no name at all, and a clip
        // whose camera does not exist. None may throw or send a mask event.
        m_rig.Asset.Add(new MovieCurtainTrack { Binding = "Nowhere" }).AddClip(new MovieCurtainClip(), 0, 5);
        m_rig.Asset.Add(new HintLineTrack()).AddClip(new HintLineClip(), 0, 5);
        m_rig.Asset.Add(new CullingMaskTrack()).AddClip(new CullingMaskClip { storyCamera = "None" }, 0, 5);
        m_rig.At(1);
        m_rig.Director.Stop();
        Assert.Empty(m_rig.Events);
    }

    [Fact]
    public void TheMaskChangerSetsTheChildCamerasMaskAndRestoresItAfterItsTimer()
    {
        var host = new SceneObject("Changer");
        // The host stays inactive while the changer is filled in, so that switching it on starts
        // it with its layers and timer already set.
        host.Activate(false);
        var cam = new SceneObject("Camera").Add<Camera>();
        cam.Transform.SetParent(host.Transform, false);
        cam.CullingMask = 7;
        var changer = host.Add<CullingMaskChanger>();
        changer.layers = new bool[34];
        changer.layers[33] = true; // 33 mod 32 = 1
        changer.enableTimer = true;
        changer.timer = 0.5f;
        host.Activate(true);
        // The mask is replaced here, unlike with the track's clip: flipping bit 1 of 7 would give
        // 5.
        Assert.Equal(2, cam.CullingMask);
        m_rig.Host.Step(10, 0.1f);
        Assert.Equal(7, cam.CullingMask);
    }
}

/*
 * Checks the timeline player: how it weighs overlapping clips, tells them to play and pause, moves
 * its time, finds bound objects and reads timeline files. Probe and ProbeTrack record the calls
 * and weights that the graph passes to them. TwoCrossing builds a director with two overlapping
 * probe clips. Tests then either set Time and call Evaluate to look at one moment, or call Play
 * and step the host with a fixed frame length.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Timeline;

public sealed class TimelineGraphTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        // Registered track types are static and outlive the host, so ProbeTrack would otherwise
        // stay known to later tests.
        TrackTypes.Reset();
        m_host.Dispose();
    }

    /// <summary>A clip that records what the graph did to it.</summary>
    private sealed class Probe : ClipAsset
    {
        public string tag = "";
        public readonly List<string> Calls = new();
        public override ClipCaps Caps => ClipCaps.Blending;
        public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new Logic(this);

        /// <summary>
        /// Writes to the Probe, not to itself, because the graph creates the logic and a test holds
        /// only the asset.
        /// </summary>
        private sealed class Logic(Probe p) : ClipLogic
        {
            public override void OnGraphStart() => p.Calls.Add("start");
            public override void OnGraphStop() => p.Calls.Add("stop");
            public override void OnPlay() => p.Calls.Add("play");
            public override void OnPause() => p.Calls.Add("pause");
        }
    }

    private sealed class ProbeTrack : Track
    {
        public readonly List<(float, float)> Frames = new();
        public object? SeenBinding;
        public int Destroyed;
        /// <summary>
        /// Makes the director pass a Transform to the mixer, even when a SceneObject was set as the
        /// binding.
        /// </summary>
        public override Type? BindingType => typeof(Transform);
        /// <summary>
        /// The file reader gets a clip's asset from its track by type name; null means the track
        /// does not know that type.
        /// </summary>
        public override ClipAsset? CreateClipAsset(string type) => type == "Probe" ? new Probe() : null;
        public override TrackMixer CreateMixer(TimelinePlayer director) => new Mixer(this);

        private sealed class Mixer(ProbeTrack t) : TrackMixer
        {
            public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
            {
                t.SeenBinding = binding;
                // A clip keeps its slot while its weight is 0, so slot 0 stays the first clip
                // added. The track needs at least one clip; a missing second one is recorded as 0.
                t.Frames.Add((inputs[0].Weight, inputs.Length > 1 ? inputs[1].Weight : 0));
            }

            public override void OnDestroy(object? binding) => t.Destroyed++;
        }
    }

    /// <summary>
    /// Clip a runs from 0 to 2 and fades out over its last second; b runs from 1 to 3 and fades in
    /// over its first. Target is a child of the director's object, so the path in Binding finds it
    /// there.
    /// </summary>
    private static (TimelinePlayer, ProbeTrack, Probe, Probe) TwoCrossing(double duration = 4)
    {
        var asset = new TimelineAsset { Duration = duration };
        var track = asset.Add(new ProbeTrack { Binding = "Target" });
        var a = new Probe();
        var b = new Probe();
        track.AddClip(a, 0, 2, easeOut: 1);
        track.AddClip(b, 1, 2, easeIn: 1);
        var root = new SceneObject("Director");
        new SceneObject("Target").Transform.SetParent(root.Transform, false);
        var director = root.Add<TimelinePlayer>();
        director.Asset = asset;
        return (director, track, a, b);
    }

    /// <summary>
    /// In the overlap a weighs 2 - t and b weighs t - 1, so 1.75 gives 0.25 and 0.75. A clip's end
    /// time lies outside it, so at 3.0 both are 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1f, 0f)]
    [InlineData(1.5, 0.5f, 0.5f)]
    [InlineData(1.75, 0.25f, 0.75f)]
    [InlineData(2.5, 0f, 1f)]
    [InlineData(3.0, 0f, 0f)]
    public void OverlappingEasedClipsCrossFade(double time, float wa, float wb)
    {
        var (director, track, _, _) = TwoCrossing();
        director.Time = time;
        director.Evaluate();
        var (a, b) = track.Frames[^1];
        Assert.Equal(wa, a, 4);
        Assert.Equal(wb, b, 4);
    }

    [Fact]
    public void ClipsPlayOnEntryPauseOnExitAndTheGraphStopsWithTheDirector()
    {
        var (director, track, a, b) = TwoCrossing();
        director.Play();
        m_host.Step(25, 0.1f); // 2.5 s: a has ended, b plays
        Assert.Equal(["start", "play", "pause"], a.Calls);
        Assert.Equal(["start", "play"], b.Calls);
        Assert.Equal(director.Owner().Transform.FindPath("Target"), track.SeenBinding);
        // Stopping in the middle of b pauses it before the graph stops, destroys the mixer once
        // and sets the time back to 0.
        director.Stop();
        Assert.Equal(["start", "play", "pause", "stop"], b.Calls);
        Assert.Equal(1, track.Destroyed);
        Assert.Equal(0, director.Time);
    }

    /// <summary>
    /// Twelve steps of 0.1 s run past the 1 s duration: None stops once and resets to 0, Hold keeps
    /// playing at 1.0, and Loop wraps 1.2 to 0.2.
    /// </summary>
    [Theory]
    [InlineData(TimelineExtrapolation.None, false, 0.0)]
    [InlineData(TimelineExtrapolation.Hold, true, 1.0)]
    [InlineData(TimelineExtrapolation.Loop, true, 0.2)]
    public void TheEndFollowsTheExtrapolation(TimelineExtrapolation mode, bool playing, double time)
    {
        var director = new SceneObject("d").Add<TimelinePlayer>();
        director.Asset = new TimelineAsset { Duration = 1 };
        director.Extrapolation = mode;
        int stops = 0;
        director.Stopped += _ => stops++;
        director.Play();
        m_host.Step(12, 0.1f);
        Assert.Equal(playing, director.IsPlaying);
        Assert.Equal(playing ? 0 : 1, stops);
        Assert.Equal(time, director.Time, 6);
    }

    /// <summary>
    /// The five disabled steps add nothing and are not caught up later: 0.5 + 0.5 = 1.0.
    /// </summary>
    [Fact]
    public void ADisabledDirectorHoldsItsTimeAndGoesOnWhenEnabled()
    {
        var (director, _, _, _) = TwoCrossing();
        director.Play();
        m_host.Step(5, 0.1f);
        director.Enabled = false;
        m_host.Step(5, 0.1f);
        Assert.Equal(0.5, director.Time, 6);
        director.Enabled = true;
        m_host.Step(5, 0.1f);
        Assert.Equal(1.0, director.Time, 6);
    }

    [Fact]
    public void ASetBindingAndANamedReferenceWinOverThePath()
    {
        var (director, track, _, _) = TwoCrossing();
        var other = new SceneObject("Other");
        director.SetBinding(track, other);
        // The track still names the path Target. Rebuilding after SetBinding and before Evaluate
        // gives the mixer the Transform of Other instead.
        director.Rebuild();
        director.Evaluate();
        Assert.Equal(other.Transform, track.SeenBinding);
        director.SetReferenceValue("camera", other);
        Assert.Same(other, director.Resolve<SceneObject>("camera"));
        Assert.Null(director.Resolve<SceneObject>("nowhere"));
    }

    /// <summary>
    /// An unknown track type is skipped with a warning, which leaves two of the three tracks.
    /// ActivationTrack needs no registration here, unlike ProbeTrack.
    /// </summary>
    [Fact]
    public void TheFileReaderBuildsRegisteredTracksAndFillsClipFields()
    {
        TrackTypes.Register("ProbeTrack", () => new ProbeTrack());
        var json = """
            {"format":"tl/1","duration":4,"tracks":[
             {"type":"ProbeTrack","name":"p","binding":"Target","clips":[
              {"start":1,"duration":2,"easeIn":0.5,"easeOut":9,"payload":{"type":"Probe","fields":{"tag":"hello"}}}]},
             {"type":"NoSuchTrack","name":"x"},
             {"type":"ActivationTrack","name":"a","binding":"Target","clips":[{"start":0,"duration":1,"payload":{"type":"ActivationPlayableAsset"}}]}]}
            """;
        var warnings = new List<string>();
        var asset = TimelineFile.Read("t", Encoding.UTF8.GetBytes(json), out var error, warnings);
        Assert.True(asset != null, error);
        Assert.Equal(2, asset.Tracks.Count);
        var clip = asset.Tracks[0].Clips[0];
        Assert.Equal("hello", ((Probe)clip.Asset).tag);
        Assert.Equal(2, clip.EaseOut); // capped at the clip's duration
        Assert.Single(warnings);
    }

    /// <summary>
    /// Unlike an unknown track type, these refuse the whole file: a wrong root or format, a missing
    /// or negative duration, a clip without a payload, a field of the wrong type, or cut-off JSON.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"format\":\"tl/2\",\"duration\":1}")]
    [InlineData("{\"format\":\"tl/1\"}")]
    [InlineData("{\"format\":\"tl/1\",\"duration\":-1}")]
    [InlineData("{\"format\":\"tl/1\",\"duration\":1,\"tracks\":[{\"type\":\"ActivationTrack\",\"clips\":[{\"start\":0,\"duration\":1}]}]}")]
    [InlineData("{\"format\":\"tl/1\",\"duration\":1,\"tracks\":[{\"type\":\"AnimationTrack\",\"clips\":[{\"start\":0,\"duration\":1,\"payload\":{\"type\":\"AnimationClip\",\"fields\":{\"clip\":3}}}]}]}")]
    [InlineData("{\"format\":\"tl/1\"")]
    public void AMalformedFileIsRefusedWithAReason(string json)
    {
        Assert.Null(TimelineFile.Read("bad", Encoding.UTF8.GetBytes(json), out var error));
        Assert.StartsWith("not a timeline", error);
    }

    /// <summary>
    /// The clip covers 1 to 2, so the target is hidden at 0.5 and shown at 1.5. Going back to 0.2
    /// leaves the clip again, so Stop has to restore the state from before the first Evaluate,
    /// which was active.
    /// </summary>
    [Fact]
    public void AnActivationTrackShowsItsObjectOnlyWhileAClipPlaysAndPutsItBack()
    {
        var root = new SceneObject("Director");
        var target = new SceneObject("Target");
        target.Transform.SetParent(root.Transform, false);
        var asset = new TimelineAsset { Duration = 3 };
        asset.Add(new ActivationTrack { Binding = "Target" }).AddClip(new ActivationPlayableAsset(), 1, 1);
        var director = root.Add<TimelinePlayer>();
        director.Asset = asset;
        director.Time = 0.5;
        director.Evaluate();
        Assert.False(target.SelfActive);
        director.Time = 1.5;
        director.Evaluate();
        Assert.True(target.SelfActive);
        director.Time = 0.2;
        director.Evaluate();
        director.Stop();
        Assert.True(target.SelfActive);
    }
}

internal static class DirectorExtensions
{
    public static SceneObject Owner(this TimelinePlayer p) => p.Object;
}

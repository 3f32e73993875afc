/*
 * Builds a small cinema scene and a timeline of 12 tracks, then times one evaluation of it against
 * a bare loop of 12 two-input blends. Setup creates the objects first, because the tracks and
 * clips refer to them by name or path, and evaluates once before measuring. Both benchmarks sweep
 * the same short stretch of time, from 1 to about 1.4 seconds, in steps of 0.01, so they blend
 * with the same weights.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Audio;

namespace Benchmarks;

/// <summary>
/// One evaluation of a cut-scene timeline of 12 tracks (curtains, fader, hint line, text switcher, light, time
/// scale, camera mask, teleport, dialog, sound events, skip button, sound control), each with two clips crossing
/// over the evaluated stretch, beside a plain loop blending the same number of values. Goals: under 20 µs, no
/// bytes allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class TimelineBenchmarks
{
    private HeadlessHost? m_host;
    private TimelinePlayer? m_director;
    /// <summary>
    /// Two inputs for each of the 12 outputs, stored side by side.
    /// </summary>
    private readonly float[] m_heights = new float[24];
    private readonly float[] m_out = new float[12];
    private double m_t;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var root = new SceneObject("Cinema");
        // The names here and below must match the Binding, location, root and storyCamera strings
        // given to the tracks; "UI/Curtain" is the child Curtain of UI.
        var ui = UiRect.CreateObject("UI", root.Transform);
        foreach (var name in new[] { "Curtain", "Fader" }) UiRect.CreateObject(name, ui).Object.Add<UiImage>();
        foreach (var name in new[] { "Hint", "Title" }) UiRect.CreateObject(name, ui).Object.Add<UiText>();
        Child(root, "Light").Add<Light>();
        Child(root, "Camera").Add<Camera>();
        Child(root, "Spawn");
        Child(Child(root, "Actors"), "Avatar");
        var dialogRoot = UiRect.CreateObject("Dialog", ui).Object;
        dialogRoot.Add<UiGroup>();

        var asset = new TimelineAsset { Duration = 10 };
        // The first clip eases out from 0.5 to 2 while the second eases in over the same span, so
        // any time between has both active. The factory is called twice to give each its own clip
        // object.
        void Two(Track t, Func<ClipAsset> make)
        {
            t.AddClip(make(), 0, 2, easeOut: 1.5);
            t.AddClip(make(), 0.5, 3, easeIn: 1.5);
            asset.Tracks.Add(t);
        }
        Two(new MovieCurtainTrack { Binding = "UI/Curtain" }, () => new MovieCurtainClip { hight = 120 });
        Two(new ScreenFaderTrack { Binding = "UI/Fader" }, () => new ScreenFaderClip());
        Two(new HintLineTrack { Binding = "UI/Hint" }, () => new HintLineClip { text = "hint" });
        Two(new TextSwitcherTrack { Binding = "UI/Title" }, () => new TextSwitcherClip { text = "title" });
        Two(new LightControlTrack { Binding = "Light" }, () => new LightControlClip { intensity = 2 });
        Two(new TimeDilationTrack(), () => new TimeDilationClip { timeScale = 1 });
        Two(new CullingMaskTrack(), () => new CullingMaskClip { storyCamera = "Camera" });
        Two(new TransformBornTrack { Binding = "Actors/Avatar" }, () => new TransformBornClip { location = "Spawn" });
        Two(new DialogTrack(), () => new DialogClip { root = "UI/Dialog", loop = false });
        Two(new FMODEventTrack { Binding = "Actors/Avatar" }, () => new FMODEventPlayable());
        Two(new GotoEndByButtonTrack(), () => new GotoEndByButtonClip());
        Two(new FmodControlTrack(), () => new FmodControlClip());
        m_director = root.Add<TimelinePlayer>();
        m_director.Asset = asset;
        m_director.Time = 1;
        // Evaluating here keeps first-time work out of the measured frames.
        m_director.Evaluate();
        for (int i = 0; i < m_heights.Length; i++) m_heights[i] = 100 + i;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    /// <summary>A frame of the director inside the clips' crossing, where every mixer blends two inputs.</summary>
    [Benchmark]
    public void TimelineFrame()
    {
        // Restarts the sweep near 0.4, which keeps the time well inside the 0.5 to 2 crossing.
        m_t = m_t >= 0.4 ? 0 : m_t + 0.01;
        m_director!.Time = 1 + m_t;
        m_director.Evaluate();
    }

    [Benchmark(Baseline = true)]
    public void PlainBlends()
    {
        m_t = m_t >= 0.4 ? 0 : m_t + 0.01;
        // At m_t = 0.25 the time is 1.25, so both weights are 0.5; at m_t = 0 they are 2/3 and
        // 1/3.
        float wa = (float)(1 - (1 + m_t - 0.5) / 1.5), wb = (float)((1 + m_t - 0.5) / 1.5);
        // The weights sum to 1, so the share of the base value 60 is about zero, yet its
        // arithmetic is still done. With m_t = 0 the first output is 100 * 2/3 + 101 * 1/3, about
        // 100.33.
        for (int i = 0; i < m_out.Length; i++)
            m_out[i] = wa * m_heights[2 * i] + wb * m_heights[2 * i + 1] + (1 - wa - wb) * 60;
    }
}

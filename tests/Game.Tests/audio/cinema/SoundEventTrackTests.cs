/*
 * Tests the sound clips of a cut-scene against a fake studio. RecordingStudio takes the place of
 * CinemaSound.Studio and keeps each instance it creates, and FakeInstance writes the calls made on
 * it into a list in order. The tests move the director into and out of a clip and compare that
 * list, the volume and the instances held by the FmodTimelineControl on the bound object's parent.
 */
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Core;

namespace Game.Tests.Audio.Cinema;

/// <summary>A studio that holds the events of a bank list and records what the clips do with their instances.</summary>
internal sealed class RecordingStudio : ICinemaSoundStudio
{
    public readonly HashSet<string> Events = new();
    public readonly List<FakeInstance> Created = new();
    public string Suffix = "";
    public float Music = 0.6f;
    public int Flushes;
    public bool enableMusicPlay { get; set; } = true;
    public bool isFocusApplication { get; set; } = true;
    public float GetVolume(bool music) => music ? Music : 1;
    /// <summary>
    /// An empty suffix and "chs" leave the event name as it is; "en" turns event:/Story/line into
    /// event:/Story/line_en, whether or not the banks hold that variant.
    /// </summary>
    public string GetCinemaFmodEventMultiLanguagePath(string eventName) => Suffix is "" or "chs" ? eventName : eventName + "_" + Suffix;
    public void FlushCommands() => Flushes++;

    /// <summary>
    /// An unknown path still yields an instance, though an invalid one, and it is recorded too.
    /// Tests that may cause such a lookup therefore pick out the instance that was started.
    /// </summary>
    public ICinemaEventInstance CreateInstance(string path)
    {
        var i = new FakeInstance(path, Events.Contains(path));
        Created.Add(i);
        return i;
    }
}

/// <summary>
/// An instance is valid only if its path was in the studio's events and its handle has not been
/// cleared. Volume starts at -1 so that a volume that was never set differs from a muted one.
/// </summary>
internal sealed class FakeInstance(string path, bool valid) : ICinemaEventInstance
{
    public readonly string Path = path;
    public readonly List<string> Calls = new();
    public float Volume = -1;
    private readonly bool m_valid = valid;
    private bool m_handle = valid;
    public bool isValid() => m_valid && m_handle;
    public bool hasHandle() => m_handle;
    public void setVolume(float volume) => Volume = volume;
    public void start() => Calls.Add("start");
    /// <summary>
    /// The two ways of stopping are logged under different words, so tests can tell a fade-out from
    /// an immediate stop.
    /// </summary>
    public void stop(bool allowFadeOut) => Calls.Add(allowFadeOut ? "fade" : "stop");
    public void release() => Calls.Add("release");
    public void clearHandle() => m_handle = false;
    public void setParameterByName(string name, float value) => Calls.Add($"{name}={value}");
    public void set3DAttributes(Vector3 position) => Calls.Add("origin");
    public void attachTo(Transform target, bool moving) => Calls.Add("attach " + target.Object.Name);
}

[Collection(GlobalStateCollection.Name)]
public sealed class SoundEventTrackTests : IDisposable
{
    private readonly CinemaRig m_rig = new(10);
    private readonly RecordingStudio m_studio = new();

    public SoundEventTrackTests()
    {
        // The studio is static and must be replaced before the director evaluates a clip, as that
        // is when instances are created.
        CinemaSound.Studio = m_studio;
        m_studio.Events.Add("event:/Story/line");
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The clip runs from 1 to 3, so 1.5 lies inside it and 3.5 past its end. A null binding leaves
    /// the track unbound.
    /// </summary>
    private FMODEventTrack Track(string? binding, int stopType = 0, string eventName = "event:/Story/line")
    {
        var t = m_rig.Asset.Add(new FMODEventTrack { Binding = binding });
        t.AddClip(new FMODEventPlayable { eventName = eventName, stopType = stopType, parameters = [new ParamRef { name = "mood", value = 2 }] }, 1, 2);
        return t;
    }

    [Theory]
    [InlineData("", "event:/Story/line", false)]
    [InlineData("chs", "event:/Story/line", false)]
    [InlineData("en", "event:/Story/line_en", true)]
    [InlineData("th", "event:/Story/line", false)] // no "_th" variant in the banks
    public void AClipPlaysTheLanguageVariantWhenTheBanksHoldIt(string suffix, string played, bool variantExists)
    {
        m_studio.Suffix = suffix;
        if (variantExists) m_studio.Events.Add(played);
        m_rig.Child("Actors/Hero");
        Track("Actors/Hero");
        m_rig.At(1.5);
        var started = m_studio.Created.Single(i => i.Calls.Contains("start"));
        Assert.Equal(played, started.Path);
        // Position and parameters are set before the start, so the sound does not begin with
        // default values.
        Assert.Equal(["attach Hero", "mood=2", "start"], started.Calls);
        // The instance gets the studio's music volume, 0.6, and not the 1 returned for other
        // sounds.
        Assert.Equal(0.6f, started.Volume);
    }

    /// <summary>
    /// Stop type 0 fades out, 1 stops at once and 2 does not stop the sound at all; the instance is
    /// released in each case.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "fade", "release" })]
    [InlineData(1, new[] { "stop", "release" })]
    [InlineData(2, new[] { "release" })]
    public void TheClipsEndStopsByItsStopTypeAndAlwaysReleases(int stopType, string[] atEnd)
    {
        m_rig.Child("Actors/Hero");
        Track("Actors/Hero", stopType);
        m_rig.At(1.5);
        m_rig.At(3.5);
        var e = m_studio.Created.Single();
        Assert.Equal(["attach Hero", "mood=2", "start", .. atEnd], e.Calls);
        // The controller sits on the bound object's parent, Actors, and must let go of the
        // instance once the clip has ended.
        Assert.Empty(m_rig.Child("Actors").Get<FmodTimelineControl>()!.m_fmodEventInstance);
    }

    [Fact]
    public void FocusChangesReachTheRunningEventsAndDisablingTheCutSceneStopsThem()
    {
        var actors = m_rig.Child("Actors");
        new SceneObject("Hero").Transform.SetParent(actors.Transform, false);
        new SceneObject("3Voice").Transform.SetParent(new SceneObject("Deep").Transform, false);
        m_rig.Asset.Add(new FMODEventTrack { Binding = "Actors/Hero" }).AddClip(new FMODEventPlayable { eventName = "event:/Story/line" }, 1, 2);
        m_rig.At(1.5);
        var control = actors.Get<FmodTimelineControl>()!; // the bound object's parent keeps the controller
        var e = m_studio.Created.Single();
        Assert.Single(control.m_fmodEventInstance);
        // Losing focus mutes the running instance without stopping it; getting focus back reads
        // the music volume again and restores 0.6.
        m_rig.Host.SetFocus(false);
        Assert.Equal(0, e.Volume);
        m_rig.Host.SetFocus(true);
        Assert.Equal(0.6f, e.Volume);
        // Deactivating the parent disables the controller, which stops the sound at once, without
        // a fade, then releases and forgets it.
        actors.Activate(false);
        Assert.Equal(["attach Hero", "start", "stop", "release"], e.Calls);
        Assert.Empty(control.m_fmodEventInstance);
    }

    [Theory]
    [InlineData("Loose", false)] // at the root: no parent
    [InlineData("3Voice", true)] // a "3…" object under a root object: no grandparent
    public void ABoundObjectWithNowhereToKeepAControllerTakesNoneAndStillPlays(string name, bool underARoot)
    {
        var bound = new SceneObject(name);
        var parent = new SceneObject("Parent");
        if (underARoot) bound.Transform.SetParent(parent.Transform, false);
        var track = Track(null);
        // The object lies outside the director's hierarchy, where no path binding could find it,
        // so it is bound directly.
        m_rig.Director.SetBinding(track, bound);
        m_rig.At(1.5);
        Assert.Null(bound.Get<FmodTimelineControl>());
        Assert.Null(parent.Get<FmodTimelineControl>());
        Assert.Contains("start", m_studio.Created.Single().Calls);
    }

    [Fact]
    public void AClipWithoutABindingPlaysAtTheOriginAndAMissingEventPlaysNothing()
    {
        Track(null);
        Track(null, eventName: "event:/Story/none");
        m_rig.At(1.5);
        // Filtering by start leaves out any invalid instance created for the event that the banks
        // do not hold.
        var played = m_studio.Created.Where(i => i.Calls.Contains("start")).ToList();
        Assert.Single(played);
        Assert.Equal("origin", played[0].Calls[0]);
        m_rig.Director.Stop();
        Assert.Equal(1, m_studio.Flushes);
        // Stopping the director cuts the sound off with a plain stop, although stop type 0 would
        // fade at the clip's natural end. The stop is the last call but one.
        Assert.Equal("stop", played[0].Calls[^2]);
    }
}

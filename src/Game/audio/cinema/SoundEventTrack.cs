using System.Numerics;
using Engine;

namespace Game.Audio;

/// <summary>A parameter value an event clip sets when its event starts.</summary>
public sealed class ParamRef
{
    public string name = "";
    public float value;
}

/// <summary>
/// The controller of one cut-scene's sound events, on its root object: it keeps the events the clips started so
/// that focus changes and the end of the cut-scene reach them.
/// </summary>
public sealed class FmodTimelineControl : Behaviour
{
    public List<ICinemaEventInstance> m_fmodEventInstance = new();

    protected override void OnAwake()
    {
        var director = Object.Get<TimelinePlayer>();
        if (director == null || director.Asset == null) return;
        foreach (var track in director.Asset.Tracks)
            if (track is FMODEventTrack t) t.canPlay = CinemaSound.Studio.enableMusicPlay;
    }

    /// <summary>Sets the instance to the music volume (0 while the application is unfocused) and keeps it.</summary>
    public void AddFmodEventInstance(ICinemaEventInstance instance)
    {
        var studio = CinemaSound.Studio;
        instance.setVolume(studio.isFocusApplication ? studio.GetVolume(true) : 0);
        m_fmodEventInstance.Add(instance);
    }

    public void RemoveFmodEventInstance(ICinemaEventInstance instance) => m_fmodEventInstance.Remove(instance);

    protected override void OnDisabled()
    {
        for (int i = m_fmodEventInstance.Count - 1; i >= 0; i--)
        {
            var e = m_fmodEventInstance[i];
            if (e.hasHandle())
            {
                e.stop(false);
                e.release();
                e.clearHandle();
            }
            m_fmodEventInstance.RemoveAt(i);
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        var studio = CinemaSound.Studio;
        studio.isFocusApplication = focused;
        float volume = focused ? studio.GetVolume(true) : 0;
        foreach (var e in m_fmodEventInstance)
            if (e.isValid()) e.setVolume(volume);
    }
}

/// <summary>A cut-scene track whose clips each play one sound event, attached to the bound object.</summary>
public sealed class FMODEventTrack : Track
{
    /// <summary>Copied from the music switch when the controller wakes; nothing depends on it.</summary>
    public bool canPlay = true;

    /// <summary>The volume the track's mixer passes to its clips.</summary>
    public float volume = 1;

    public override Type? BindingType => typeof(SceneObject);
    public override ClipAsset? CreateClipAsset(string type) => type is "FMODEventPlayable" ? new FMODEventPlayable() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new FMODEventMixerBehaviour { volume = volume };
}

/// <summary>The clip data of one sound event.</summary>
public sealed class FMODEventPlayable : ClipAsset
{
    public string eventName = "";

    /// <summary>At the clip's end: 0 fade out, 1 stop at once, 2 let the event run out.</summary>
    public int stopType;
    public List<ParamRef> parameters = new();

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) =>
        new FMODEventPlayableBehavior { eventName = eventName, stopType = stopType, parameters = parameters, OwningClip = clip };
}

/// <summary>Passes the timeline's time and the track's volume to every clip whose event counts as available.</summary>
public sealed class FMODEventMixerBehaviour : TrackMixer
{
    public float volume = 1;

    public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
    {
        for (int i = 0; i < inputs.Length; i++)
            if (inputs[i].Logic is FMODEventPlayableBehavior { isFmodEventAvailable: true } b) b.UpdateBehavior(time, volume);
    }
}

/// <summary>Plays its event while the timeline's time is inside the clip, under the music volume.</summary>
public sealed class FMODEventPlayableBehavior : ClipLogic
{
    public string eventName = "";
    public int stopType;
    public List<ParamRef> parameters = new();
    public SceneObject? TrackTargetObject;
    public TrackClip? OwningClip;
    public bool isPlayheadInside;
    public ICinemaEventInstance? eventInstance;
    public float currentVolume = 1;
    public FmodTimelineControl? m_fmodTimelineControl;
    public bool isFmodEventAvailable = true;

    public override void OnGraphStart()
    {
        TrackTargetObject = Director.GetBinding(Track) as SceneObject;
        var bound = TrackTargetObject;
        if (bound == null || string.IsNullOrEmpty(bound.Name)) return;
        var parent = bound.Transform.Parent;
        var holder = bound.Name.StartsWith('3') ? parent?.Parent : parent;
        // A bound object at the root (or a "3…" one without a grandparent) has nowhere to keep a controller:
        // its events then play without one.
        if (holder == null) return;
        m_fmodTimelineControl = holder.Object.Get<FmodTimelineControl>() ?? holder.Object.Add<FmodTimelineControl>();
    }

    public void UpdateBehavior(double time, float volume)
    {
        if (volume != currentVolume)
        {
            currentVolume = volume;
            if (eventInstance != null && eventInstance.isValid()) eventInstance.setVolume(volume);
        }
        var clip = OwningClip ?? Clip;
        if (time >= clip.Start && time < clip.End)
        {
            if (!isPlayheadInside)
            {
                PlayEvent();
                isPlayheadInside = true;
            }
        }
        else
        {
            OnExit();
        }
    }

    private void PlayEvent()
    {
        if (string.IsNullOrEmpty(eventName)) return;
        var studio = CinemaSound.Studio;
        var path = studio.GetCinemaFmodEventMultiLanguagePath(eventName);
        var instance = studio.CreateInstance(path);
        if (!instance.isValid() && path != eventName) instance = studio.CreateInstance(eventName);
        if (!instance.isValid()) return;
        eventInstance = instance;
        if (TrackTargetObject != null) instance.attachTo(TrackTargetObject.Transform, true);
        else instance.set3DAttributes(Vector3.Zero);
        foreach (var p in parameters) instance.setParameterByName(p.name, p.value);
        instance.setVolume(studio.GetVolume(true));
        if (m_fmodTimelineControl != null) m_fmodTimelineControl.AddFmodEventInstance(instance);
        instance.start();
    }

    private void OnExit()
    {
        if (!isPlayheadInside) return;
        if (eventInstance is { } e && e.hasHandle())
        {
            if (stopType == 0) e.stop(true);
            else if (stopType == 1) e.stop(false);
            e.release();
            e.clearHandle();
            if (m_fmodTimelineControl != null) m_fmodTimelineControl.RemoveFmodEventInstance(e);
        }
        isPlayheadInside = false;
    }

    public override void OnGraphStop()
    {
        isPlayheadInside = false;
        if (eventInstance is { } e && e.hasHandle())
        {
            e.stop(false);
            e.release();
            e.clearHandle();
            CinemaSound.Studio.FlushCommands();
            if (m_fmodTimelineControl != null) m_fmodTimelineControl.RemoveFmodEventInstance(e);
        }
    }
}

// ---- The sound-control track: data for the authoring side only ----

public sealed class FmodControlClip : ClipAsset
{
    public int soundID;
    public int rang;
    /// <summary>The root, by reference under the director.</summary>
    public string? root;

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) =>
        new FmodControlBehaviour { soundID = soundID, rang = rang, root = director.Resolve<Transform>(root) };
}

public sealed class FmodControlBehaviour : ClipLogic
{
    public int soundID;
    public int rang;
    public Transform? root;
}

public sealed class FmodControlTrack : Track
{
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(FmodControlClip) ? new FmodControlClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new FmodControlMixerBehaviour();
}

/// <summary>Visits its inputs each frame and changes nothing.</summary>
public sealed class FmodControlMixerBehaviour : TrackMixer
{
    public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
    {
        for (int i = 0; i < inputs.Length; i++) _ = inputs[i].Logic;
    }
}

/// <summary>Animator values a cut-scene asset carries; nothing here reads them.</summary>
public sealed class FmodTimeline : Behaviour
{
    public int animatorLayer;
    public string animatorStateName = "idle01";
}

/// <summary>The cut-scene track types under the names the timeline files give them.</summary>
public static class CinemaTracks
{
    public static void Register()
    {
        TrackTypes.Register(nameof(DialogTrack), () => new DialogTrack());
        TrackTypes.Register(nameof(MovieCurtainTrack), () => new MovieCurtainTrack());
        TrackTypes.Register(nameof(CullingMaskTrack), () => new CullingMaskTrack());
        TrackTypes.Register(nameof(TransformBornTrack), () => new TransformBornTrack());
        TrackTypes.Register(nameof(HintLineTrack), () => new HintLineTrack());
        TrackTypes.Register(nameof(GotoEndByButtonTrack), () => new GotoEndByButtonTrack());
        TrackTypes.Register(nameof(ScreenFaderTrack), () => new ScreenFaderTrack());
        TrackTypes.Register(nameof(LightControlTrack), () => new LightControlTrack());
        TrackTypes.Register(nameof(TextSwitcherTrack), () => new TextSwitcherTrack());
        TrackTypes.Register(nameof(TimeDilationTrack), () => new TimeDilationTrack());
        TrackTypes.Register(nameof(FMODEventTrack), () => new FMODEventTrack());
        TrackTypes.Register(nameof(FmodControlTrack), () => new FmodControlTrack());
    }
}

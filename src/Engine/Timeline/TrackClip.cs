namespace Engine;

/// <summary>What a clip type lets the timeline do with it.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Looping = 1,
    Extrapolation = 2,
    Blending = 16,
}

/// <summary>
/// One clip on a track: where it sits on the timeline, how far into its own content it starts (<see cref="ClipIn"/>),
/// and how long its weight takes to rise at the start and fall at the end.
/// </summary>
public sealed class TrackClip
{
    public TrackClip(ClipAsset asset) => Asset = asset;

    public ClipAsset Asset { get; }
    public string DisplayName { get; set; } = "";
    public double Start { get; set; }
    public double Duration { get; set; }
    public double ClipIn { get; set; }
    public double EaseIn { get; set; }
    public double EaseOut { get; set; }
    public double End => Start + Duration;
    public ClipCaps Caps => Asset.Caps;

    /// <summary>True while the time lies in [start, end).</summary>
    public bool Contains(double time) => time >= Start && time < End;

    /// <summary>The clip's weight at a timeline time: 0 outside the clip, rising linearly over the ease-in and falling over the ease-out.</summary>
    public float WeightAt(double time)
    {
        if (!Contains(time)) return 0f;
        double w = 1;
        if (EaseIn > 0 && time < Start + EaseIn) w = Math.Min(w, (time - Start) / EaseIn);
        if (EaseOut > 0 && time > End - EaseOut) w = Math.Min(w, (End - time) / EaseOut);
        return (float)Math.Clamp(w, 0, 1);
    }

    /// <summary>The time inside the clip's own content; a looping clip of a known length wraps.</summary>
    public double LocalTime(double time)
    {
        double local = time - Start + ClipIn;
        double length = Asset.Length;
        if ((Caps & ClipCaps.Looping) != 0 && length > 0 && local >= length) local %= length;
        return local;
    }
}

/// <summary>The data of a clip, as a timeline asset holds it; it makes the clip's logic when the graph is built.</summary>
public abstract class ClipAsset
{
    public virtual ClipCaps Caps => ClipCaps.None;

    /// <summary>The length of the clip's own content, 0 when it has none (a looping clip wraps at it).</summary>
    public virtual double Length => 0;

    /// <summary>Makes the logic of the clip for a graph of the director.</summary>
    public abstract ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip);
}

/// <summary>
/// The run-time side of one clip in a built graph: graph start and stop, play when the time enters the clip and
/// pause when it leaves, and a frame while it is inside.
/// </summary>
public abstract class ClipLogic
{
    public TrackClip Clip { get; internal set; } = null!;
    public Track Track { get; internal set; } = null!;
    public TimelinePlayer Director { get; internal set; } = null!;

    /// <summary>True between the clip's play and its pause.</summary>
    public bool IsPlaying { get; internal set; }

    public virtual void OnGraphStart() { }
    public virtual void OnGraphStop() { }
    public virtual void OnPlay() { }
    public virtual void OnPause() { }
    public virtual void ProcessFrame(double localTime, float weight, object? binding) { }
}

/// <summary>A clip logic that does nothing of its own (its track's mixer reads it).</summary>
public class PlainClipLogic : ClipLogic
{
}

/// <summary>One input of a track's mixer: the clip's logic and its weight this frame (0 outside the clip).</summary>
public readonly record struct MixerInput(ClipLogic Logic, float Weight);

/// <summary>Combines the clips of one track each frame; the base mixer does nothing.</summary>
public class TrackMixer
{
    /// <summary>Called once when the graph is built, with the track's binding.</summary>
    public virtual void OnGraphStart(TimelinePlayer director, object? binding) { }

    /// <summary>Called every evaluation with every clip of the track, in clip order, and the timeline's time.</summary>
    public virtual void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time) { }

    /// <summary>Called when the graph is destroyed (stop, rebuild, destruction of the director).</summary>
    public virtual void OnDestroy(object? binding) { }
}

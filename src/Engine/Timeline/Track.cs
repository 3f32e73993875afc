namespace Engine;

/// <summary>
/// A track of a timeline: its clips, the name of the object it is bound to (a path under the director's object
/// or a named reference) and the mixer that combines its clips.
/// </summary>
public abstract class Track
{
    public string Name { get; set; } = "";

    /// <summary>The binding's name as the asset gives it; the director may override it with <see cref="TimelinePlayer.SetBinding"/>.</summary>
    public string? Binding { get; set; }
    public bool Muted { get; set; }
    public List<TrackClip> Clips { get; } = new();

    /// <summary>The kind of object the track drives: <see cref="SceneObject"/>, <see cref="Transform"/>, a component type, or null for none.</summary>
    public virtual Type? BindingType => null;

    /// <summary>Makes the clip data of a clip type this track takes, or null for a type it does not take.</summary>
    public abstract ClipAsset? CreateClipAsset(string type);

    public virtual TrackMixer CreateMixer(TimelinePlayer director) => new();

    /// <summary>Adds a clip of the given data and times (a helper for code-built timelines).</summary>
    public TrackClip AddClip(ClipAsset asset, double start, double duration, double easeIn = 0, double easeOut = 0)
    {
        var c = new TrackClip(asset) { Start = start, Duration = duration, EaseIn = easeIn, EaseOut = easeOut };
        Clips.Add(c);
        return c;
    }
}

/// <summary>A timeline: its tracks (the outputs the director plays) and its duration.</summary>
public sealed class TimelineAsset
{
    public string Name { get; set; } = "";
    public double Duration { get; set; }
    public List<Track> Tracks { get; } = new();

    /// <summary>Adds a track (a helper for code-built timelines).</summary>
    public T Add<T>(T track) where T : Track
    {
        Tracks.Add(track);
        return track;
    }
}

/// <summary>
/// Track types by the name the timeline file gives them. The built-in tracks are known from the start; the game
/// registers its own.
/// </summary>
public static class TrackTypes
{
    private static readonly Dictionary<string, Func<Track>> s_types = NewTable();

    private static Dictionary<string, Func<Track>> NewTable() => new(StringComparer.Ordinal)
    {
        ["AnimationTrack"] = () => new AnimationTrack(),
        ["ActivationTrack"] = () => new ActivationTrack(),
    };

    /// <summary>Registers (or replaces) a track type under its name.</summary>
    public static void Register(string name, Func<Track> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        lock (s_types) s_types[name] = create;
    }

    public static bool IsRegistered(string name)
    {
        lock (s_types) return s_types.ContainsKey(name);
    }

    /// <summary>A new track of the named type, or null for a name nobody registered.</summary>
    public static Track? Create(string name)
    {
        Func<Track>? make;
        lock (s_types) s_types.TryGetValue(name, out make);
        return make?.Invoke();
    }

    /// <summary>Forgets the game's registrations, keeping the built-in tracks.</summary>
    public static void Reset()
    {
        lock (s_types)
        {
            s_types.Clear();
            foreach (var (k, v) in NewTable()) s_types[k] = v;
        }
    }
}

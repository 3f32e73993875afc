using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The outcome of a bank load.</summary>
public enum BankLoad
{
    Loaded,
    AlreadyLoaded,
    Missing,
    Refused,
}

/// <summary>
/// Our sound studio: banks of events read from JSON manifests, pooled instances, per-instance volumes, pause and
/// parameters, snapshots that scale categories while they play, attachments that carry 3-D instances with scene
/// objects, and one mixer with our own attenuation and panning. Each frame (after the late update) it mixes the
/// frames the frame's real time covers and hands them to its outputs: the audio device on the desktop, a capture
/// file when asked. Without an output the mix still runs, so instances end when their clips do in every host.
/// </summary>
public sealed class SoundStudio
{
    /// <summary>Frames mixed in one pass.</summary>
    public const int BlockFrames = 1024;

    /// <summary>How long a fading stop takes.</summary>
    public const float FadeOutSeconds = 0.05f;

    private static readonly ConditionalWeakTable<EngineContext, SoundStudio> s_studios = new();

    private readonly EngineContext? m_ctx;
    private readonly Dictionary<string, SoundBank> m_banks = new(StringComparer.Ordinal);
    private readonly List<string> m_bankOrder = new();
    private readonly Dictionary<string, SoundEventInfo> m_events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEventInfo> m_eventsById = new(StringComparer.Ordinal);
    // Decoded clips by file, shared by the events that name one file; workers that decode ahead add to it too.
    private readonly Dictionary<string, AudioClip> m_clips = new(StringComparer.Ordinal);
    private readonly Lock m_clipsLock = new();
    private readonly Dictionary<SoundEventInfo, Task<DecodedClips>> m_preparing = new();

    // An event's clips decoded off the main thread and the errors met, logged when the clips are taken.
    private sealed record DecodedClips(List<AudioClip> Clips, List<string> Errors);
    private readonly List<SoundInstance> m_live = new();
    private readonly Stack<SoundInstance> m_free = new();
    private readonly List<Listener> m_listeners = new();
    private readonly List<Attachment> m_attachments = new();
    private readonly List<SoundInstance> m_playingSnapshots = new();
    private readonly List<IAudioBackend> m_outputs = new();
    private readonly float[] m_block = new float[BlockFrames * 2];
    private readonly Random m_random = new(7);
    private double m_pendingFrames;
    private bool m_warnedListeners;

    private readonly struct Attachment(SoundHandle handle, Transform transform, bool moving)
    {
        public readonly SoundHandle Handle = handle;
        public readonly Transform Transform = transform;
        public readonly bool Moving = moving;
    }

    /// <summary>A studio outside any engine context (benchmarks, tools); it mixes only when asked.</summary>
    public SoundStudio() { }

    private SoundStudio(EngineContext ctx)
    {
        m_ctx = ctx;
        ctx.Loop.BeforeRender += Update;
    }

    public static SoundStudio Of(EngineContext ctx) => s_studios.GetValue(ctx, c => new SoundStudio(c));

    public static SoundStudio Current => Of(EngineContext.Current);

    /// <summary>The folder bank names are relative to (a trusted root from code).</summary>
    public string BankRoot { get; set; } = "";

    /// <summary>Banks loaded, in load order, by their load names.</summary>
    public IReadOnlyList<string> LoadedBanks => m_bankOrder;

    /// <summary>Instances started and not yet ended (snapshots included).</summary>
    public int LiveCount => m_live.Count;

    /// <summary>Frames mixed since the studio began.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The loudest sample of the last frame's mix.</summary>
    public float LastPeak { get; private set; }

    /// <summary>Loads "&lt;folder&gt;/&lt;bank&gt;" from <see cref="BankRoot"/>; a second load of the same bank changes nothing.</summary>
    public BankLoad LoadBank(string name, bool loadSamples)
    {
        if (m_banks.ContainsKey(name)) return BankLoad.AlreadyLoaded;
        if (!AssetPath.Validate(name, out string why))
        {
            Log.Error($"sound: bank name \"{name}\" refused: {why}");
            return BankLoad.Refused;
        }
        string root = Path.GetFullPath(BankRoot.Length == 0 ? "." : BankRoot);
        string file = Path.GetFullPath(Path.Combine(root, name + ".bank"));
        if (!file.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal)) return BankLoad.Refused;
        if (!File.Exists(file))
        {
            Log.Warning($"sound: no bank file {name}.bank");
            return BankLoad.Missing;
        }
        SoundBank bank;
        try
        {
            bank = SoundBank.Parse(name, File.ReadAllBytes(file));
        }
        catch (Exception ex) when (ex is SoundBankFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"sound: bank {name} not loaded: {ex.Message}");
            return BankLoad.Refused;
        }
        string folder = Path.GetDirectoryName(file)!;
        foreach (var e in bank.Events)
        {
            e.ClipFolder = folder;
            if (loadSamples) LoadClips(e);
            m_events[e.Path] = e;
            m_eventsById[e.Id] = e;
        }
        m_banks[name] = bank;
        m_bankOrder.Add(name);
        return BankLoad.Loaded;
    }

    /// <summary>Adds a bank made in code (tests, tools); its clips are given already decoded.</summary>
    public void AddBank(string name, IEnumerable<(SoundEventInfo info, AudioClip[] clips)> events)
    {
        var list = new List<SoundEventInfo>();
        foreach (var (info, clips) in events)
        {
            info.Clips = clips;
            info.ClipsLoaded = true;
            m_events[info.Path] = info;
            m_eventsById[info.Id] = info;
            list.Add(info);
        }
        if (!m_banks.ContainsKey(name)) m_bankOrder.Add(name);
        m_banks[name] = new SoundBank { Name = name, Events = list };
    }

    /// <summary>
    /// Decodes the clips of the event with this path or id on a worker, so that its first instance finds them
    /// ready; false when there is no such event or its clips are decoded or being decoded already. An instance made
    /// before the worker is done waits for it; a clip that fails is logged as at a first instance.
    /// </summary>
    public bool PrepareEvent(string pathOrId)
    {
        if (FindEvent(pathOrId) is not { } info || info.ClipsLoaded || m_preparing.ContainsKey(info)) return false;
        m_preparing[info] = Task.Run(() =>
        {
            var errors = new List<string>();
            return new DecodedClips(DecodeClips(info, errors), errors);
        });
        return true;
    }

    /// <summary>Whether the event's clips are decoded, or decoded ahead and waiting for its first instance.</summary>
    public bool IsEventPrepared(string pathOrId) =>
        FindEvent(pathOrId) is { } info && (info.ClipsLoaded || (m_preparing.TryGetValue(info, out var t) && t.IsCompleted));

    private void LoadClips(SoundEventInfo e)
    {
        if (e.ClipsLoaded) return;
        e.ClipsLoaded = true;
        if (!m_preparing.Remove(e, out var ahead))
        {
            e.Clips = DecodeClips(e, null);
            return;
        }
        var decoded = ahead.GetAwaiter().GetResult();
        foreach (var error in decoded.Errors) Log.Error(error);
        e.Clips = decoded.Clips;
    }

    // Runs on the main thread or on a worker: the shared clips are read and added under their lock. A clip that
    // fails is logged at once, or into errors when they are given (a worker's, logged when its clips are taken).
    private List<AudioClip> DecodeClips(SoundEventInfo e, List<string>? errors)
    {
        var clips = new List<AudioClip>();
        foreach (var rel in e.ClipPaths)
        {
            string full = Path.GetFullPath(Path.Combine(e.ClipFolder, rel));
            if (!full.StartsWith(e.ClipFolder.TrimEnd('/') + "/", StringComparison.Ordinal)) continue;
            lock (m_clipsLock)
            {
                if (m_clips.TryGetValue(full, out var known))
                {
                    clips.Add(known);
                    continue;
                }
            }
            try
            {
                var clip = AudioClip.Load(rel, File.ReadAllBytes(full));
                lock (m_clipsLock)
                {
                    if (!m_clips.TryAdd(full, clip)) clip = m_clips[full];
                }
                clips.Add(clip);
            }
            catch (Exception ex) when (ex is AudioClipFormatException or IOException or UnauthorizedAccessException)
            {
                string error = $"sound: clip {rel} of {e.Path} not loaded: {ex.Message}";
                if (errors != null) errors.Add(error);
                else Log.Error(error);
            }
        }
        return clips;
    }

    public SoundEventInfo? FindEvent(string path) => m_events.GetValueOrDefault(path) ?? m_eventsById.GetValueOrDefault(path);

    /// <summary>The id of the event at a path; null when no loaded bank has it.</summary>
    public string? GetEventId(string path) => m_events.TryGetValue(path, out var e) ? e.Id : null;

    /// <summary>A new instance of the event with this path or id; an invalid handle when there is none.</summary>
    public SoundHandle CreateInstance(string pathOrId)
    {
        if (FindEvent(pathOrId) is not { } info) return default;
        LoadClips(info);
        var instance = m_free.Count > 0 ? m_free.Pop() : new SoundInstance();
        instance.Reset(info);
        return new SoundHandle(this, instance);
    }

    /// <summary>Raised when an instance starts, with its event (diagnostics and tests).</summary>
    public event Action<SoundEventInfo>? Started;

    internal void Start(SoundInstance i)
    {
        var e = i.Event!;
        Started?.Invoke(e);
        i.Started = true;
        i.Cursor = 0;
        i.Fade = 1;
        i.Fading = false;
        i.State = SoundPlaybackState.Playing;
        if (!e.IsSnapshot && e.Clips.Count > 0)
        {
            int pick = e.Clips.Count == 1 ? 0 : e.Pick == "sequential" ? e.NextClip++ % e.Clips.Count : m_random.Next(e.Clips.Count);
            i.Clip = e.Clips[pick];
        }
        if (!i.Live)
        {
            i.Live = true;
            m_live.Add(i);
        }
    }

    internal void Stop(SoundInstance i, SoundStop mode)
    {
        if (i.State is not (SoundPlaybackState.Playing or SoundPlaybackState.Stopping)) return;
        if (mode == SoundStop.Now || i.Clip == null || i.Paused) Ended(i);
        else if (!i.Fading)
        {
            i.Fading = true;
            i.State = SoundPlaybackState.Stopping;
        }
    }

    internal void Release(SoundInstance i)
    {
        i.Released = true;
        if (i.State == SoundPlaybackState.Stopped) Free(i);
    }

    private void Ended(SoundInstance i)
    {
        i.State = SoundPlaybackState.Stopped;
        i.Fading = false;
        if (i.Live)
        {
            i.Live = false;
            m_live.Remove(i);
        }
        if (i.Released) Free(i);
    }

    private void Free(SoundInstance i)
    {
        if (i.Freed) return;
        i.Freed = true;
        i.Event = null;
        i.Clip = null;
        m_free.Push(i);
    }

    /// <summary>The product of the volumes the playing snapshots give a category (1 when none names it).</summary>
    public float CategoryVolume(string category)
    {
        float v = 1;
        foreach (var i in m_live)
            if (i.Event is { IsSnapshot: true } e && i.State == SoundPlaybackState.Playing && !i.Paused && e.CategoryVolumes.TryGetValue(category, out float c))
                v *= c;
        return v;
    }

    // The category volume from the snapshots found playing at the start of the block.
    private float SnapshotVolume(string category)
    {
        float v = 1;
        foreach (var s in m_playingSnapshots)
            if (s.Event!.CategoryVolumes.TryGetValue(category, out float c)) v *= c;
        return v;
    }

    /// <summary>The snapshots playing now, by path.</summary>
    public IEnumerable<string> ActiveSnapshots()
    {
        foreach (var i in m_live)
            if (i.Event is { IsSnapshot: true } e && i.State == SoundPlaybackState.Playing) yield return e.Path;
    }

    /// <summary>Carries a 3-D instance with a transform: placed there at once and, when moving, every frame it lives.</summary>
    public void Attach(SoundHandle handle, Transform transform, bool moving)
    {
        if (!handle.IsValid || transform == null || !EngineObject.IsAlive(transform)) return;
        handle.SetPose3D(transform.Position);
        if (moving) m_attachments.Add(new Attachment(handle, transform, moving));
    }

    internal void AddListener(Listener l)
    {
        if (!m_listeners.Contains(l)) m_listeners.Add(l);
        if (m_listeners.Count > 1 && !m_warnedListeners)
        {
            m_warnedListeners = true;
            Log.Warning($"sound: {m_listeners.Count} listeners are enabled; the first one enabled is heard");
        }
    }

    internal void RemoveListener(Listener l)
    {
        m_listeners.Remove(l);
        if (m_listeners.Count <= 1) m_warnedListeners = false;
    }

    /// <summary>The listener heard from; none hears from the world's origin facing +Z.</summary>
    public Listener? ActiveListener
    {
        get
        {
            foreach (var l in m_listeners)
                if (EngineObject.IsAlive(l)) return l;
            return null;
        }
    }

    public Vector3 ListenerPosition { get; set; }

    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <summary>Adds an output that receives every mixed frame from now on.</summary>
    public void AddOutput(IAudioBackend output) => m_outputs.Add(output);

    public void RemoveOutput(IAudioBackend output) => m_outputs.Remove(output);

    /// <summary>Commands take effect at once here; kept for callers that flush before reading state.</summary>
    public void FlushCommands() { }

    /// <summary>The frame step: listener and attachments, then the frames of this frame's real time.</summary>
    public void Update()
    {
        if (m_ctx == null) return;
        try
        {
            Advance(m_ctx.Time.UnscaledDelta);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "sound: the mix threw");
        }
    }

    /// <summary>Moves the listener and attachments, then mixes <paramref name="seconds"/> of sound to the outputs.</summary>
    public void Advance(double seconds)
    {
        if (ActiveListener is { } l)
        {
            ListenerPosition = l.Transform.Position;
            ListenerRight = l.Transform.Right;
        }
        for (int a = m_attachments.Count - 1; a >= 0; a--)
        {
            var at = m_attachments[a];
            if (!at.Handle.IsValid || !EngineObject.IsAlive(at.Transform))
            {
                m_attachments.RemoveAt(a);
                continue;
            }
            at.Handle.SetPose3D(at.Transform.Position);
        }
        m_pendingFrames += Math.Max(0, seconds) * AudioClip.MixRate;
        int frames = (int)m_pendingFrames;
        m_pendingFrames -= frames;
        float peak = 0;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            var block = m_block.AsSpan(0, n * 2);
            Mix(block);
            if (m_outputs.Count > 0)
            {
                foreach (float v in block) peak = Math.Max(peak, Math.Abs(v));
                foreach (var o in m_outputs) o.Write(block);
            }
            frames -= n;
        }
        LastPeak = peak;
    }

    /// <summary>
    /// Mixes the live instances into <paramref name="stereo"/> (cleared first; its length is twice the frames) and
    /// moves them on: a clip that ends stops its instance unless it loops, and a released instance is then freed.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        m_playingSnapshots.Clear();
        foreach (var s in m_live)
            if (s.Event is { IsSnapshot: true } && s.State == SoundPlaybackState.Playing && !s.Paused) m_playingSnapshots.Add(s);
        float fadeStep = 1f / (FadeOutSeconds * AudioClip.MixRate);
        for (int k = m_live.Count - 1; k >= 0; k--)
        {
            if (k >= m_live.Count) continue;
            var i = m_live[k];
            var e = i.Event;
            if (e == null || i.Freed)
            {
                m_live.RemoveAt(k);
                i.Live = false;
                continue;
            }
            if (e.IsSnapshot || i.Paused) continue;
            if (i.Clip is not { } clip)
            {
                Ended(i);
                continue;
            }
            float gain = i.Volume * i.ParameterGain * SnapshotVolume(e.Category);
            float left = gain, right = gain;
            if (e.Is3D)
            {
                var (l, r) = SoundMixer.Pan3D(i.Position, ListenerPosition, ListenerRight, e.MinDistance, e.MaxDistance);
                left *= l;
                right *= r;
            }
            int done = 0;
            bool ended = false;
            while (done < frames)
            {
                var dst = stereo[(done * 2)..];
                int taken;
                if (i.Fading)
                {
                    float fade = i.Fade;
                    taken = SoundMixer.AddFading(dst, clip, i.Cursor, frames - done, left, right, e.Is3D, ref fade, fadeStep);
                    i.Fade = fade;
                    if (fade <= 0)
                    {
                        ended = true;
                        break;
                    }
                }
                else taken = SoundMixer.Add(dst, clip, i.Cursor, frames - done, left, right, e.Is3D);
                i.Cursor += taken;
                done += taken;
                if (i.Cursor >= clip.Frames)
                {
                    if (e.Loop && clip.Frames > 0) i.Cursor = 0;
                    else
                    {
                        ended = true;
                        break;
                    }
                }
            }
            if (ended) Ended(i);
        }
        FramesMixed += frames;
    }

    /// <summary>Stops and frees every instance, closes the outputs and forgets the banks.</summary>
    public void Release()
    {
        for (int k = m_live.Count - 1; k >= 0; k--)
        {
            var i = m_live[k];
            i.Released = true;
            Ended(i);
        }
        m_live.Clear();
        m_attachments.Clear();
        foreach (var o in m_outputs) o.Dispose();
        m_outputs.Clear();
        m_banks.Clear();
        m_bankOrder.Clear();
        m_events.Clear();
        m_eventsById.Clear();
        m_preparing.Clear();
    }
}

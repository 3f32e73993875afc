using Engine;
using Game.Audio;
using Game.Config;

namespace Game.Tests.Audio;

/// <summary>
/// Sound for rigs without banks or a sound table: every sound id plays a long looping event, so a held sound lasts
/// until its owner stops it, and the ids named as one-shots play a one-shot event of their own. The starts are
/// recorded by sound id, in order.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const string LoopPath = "event:/test/loop";
    private readonly SoundStudio m_studio;
    private readonly Dictionary<string, int> m_ids = new(StringComparer.Ordinal);

    public SoundRig(params int[] oneShots)
    {
        m_studio = SoundStudio.Current;
        // Without the constants sheet the default volumes are 0; the rig's player has turned them up.
        SettingsStore.SetFloat(FMODManager.SOUNDVOLUME, 1);
        SettingsStore.SetFloat(FMODManager.MUSICVOLUME, 1);
        var silence = new AudioClip("silence", new float[AudioClip.MixRate * 30], 1);
        var events = new List<(SoundEventInfo, AudioClip[])> { (new SoundEventInfo { Path = LoopPath, Id = LoopPath, Loop = true, Is3D = true }, [silence]) };
        foreach (int id in oneShots)
        {
            string path = OneShotPath(id);
            m_ids[path] = id;
            events.Add((new SoundEventInfo { Path = path, Id = path, IsOneShot = true }, [silence]));
        }
        m_studio.AddBank("test/rig", events);
        // A negative id (read as a very large one) names no row, as in the sound table.
        FMODManager.SoundRows = id => id > int.MaxValue ? null : new sound_sound
        {
            m_Id = id,
            m_soundFile = m_ids.ContainsValue((int)id) ? OneShotPath((int)id) : LoopPath,
            m_soundFileFirst = m_ids.ContainsValue((int)id) ? OneShotPath((int)id) : LoopPath,
        };
        m_studio.Started += OnStarted;
    }

    public static string OneShotPath(int id) => $"event:/test/shot/{id}";

    /// <summary>The one-shot sound ids started, in order.</summary>
    public List<int> OneShots { get; } = new();

    private void OnStarted(SoundEventInfo e)
    {
        if (m_ids.TryGetValue(e.Path, out int id)) OneShots.Add(id);
    }

    public void Dispose()
    {
        m_studio.Started -= OnStarted;
        FMODManager.ResetForTests();
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using Game.Audio;
using Game.Config;

namespace Benchmarks;

/// <summary>
/// 1,000 effect sounds a round: held sounds taken from the holder pool, started and stopped, and one-shots started
/// and released; then the mix runs past their fades so their instances go back to the studio's pool. Goal: no
/// allocation once warm.
/// </summary>
[MemoryDiagnoser]
public class SoundPoolBenchmarks
{
    private const int Sounds = 1000;
    private HeadlessHost? m_host;
    private FMODManager m_manager = null!;
    private SceneObject m_target = null!;
    private SoundStudio m_studio = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(HeadlessHost.ForTests());
        m_studio = SoundStudio.Current;
        var clip = new AudioClip("hit", new float[AudioClip.MixRate / 10], 1);
        m_studio.AddBank("bench/pool", [(new SoundEventInfo { Path = "event:/hit", Id = "hit", IsOneShot = true, Is3D = true }, [clip])]);
        var row = new sound_sound { m_Id = 1, m_soundFile = "event:/hit", m_soundFileFirst = "event:/hit" };
        FMODManager.SoundRows = _ => row;
        SettingsStore.SetFloat(FMODManager.SOUNDVOLUME, 1);
        m_manager = new SceneObject("sounds").Add<FMODManager>();
        m_target = new SceneObject("target");
        HeldSounds();
        OneShots();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FMODManager.ResetForTests();
        m_host?.Dispose();
    }

    [Benchmark]
    public void HeldSounds()
    {
        for (int i = 0; i < Sounds; i++)
        {
            var held = FMODManager.PlaySoundFX(1, m_target, false, false, null);
            held.Stop(SoundStopMode.AllowFadeOut, held.Generation);
        }
        m_studio.Advance(0.1);
    }

    [Benchmark]
    public void OneShots()
    {
        for (int i = 0; i < Sounds; i++) m_manager.PlayOneShot("event:/hit", 1, System.Numerics.Vector3.Zero);
        m_studio.Advance(0.15);
    }
}

/*
 * Compares SoundStudio.Mix with a hand-written sum over the same clip. Setup starts the instances
 * at fixed points and stores the gains SoundMixer.Pan3D gives for them, so RawSum only multiplies
 * and adds. Both benchmarks write to m_out, and RawSum carries its play positions from call to
 * call in m_cursor.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// 64 live looping 3-D instances mixed for one 10 ms block, beside a raw loop that adds the same decoded samples
/// with the same gains; goal: at most 1.5 times the raw loop, and no allocation per block.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Instances = 64, BlockFrames = AudioClip.MixRate / 100;
    private SoundStudio m_studio = null!;
    private AudioClip m_clip = null!;
    /// <summary>
    /// Interleaved stereo: frame f has its left sample at f * 2 and its right one at f * 2 + 1.
    /// </summary>
    private readonly float[] m_out = new float[BlockFrames * 2];
    private readonly float[] m_left = new float[Instances], m_right = new float[Instances];
    private readonly int[] m_cursor = new int[Instances];

    [GlobalSetup]
    public void Setup()
    {
        var samples = new float[AudioClip.MixRate * 4];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.031f);
        m_clip = new AudioClip("hum", samples, 1);
        m_studio = new SoundStudio();
        var info = new SoundEventInfo { Path = "event:/hum", Id = "hum", Loop = true, Is3D = true, MinDistance = 1, MaxDistance = 60 };
        m_studio.AddBank("bench/mixer", [(info, [m_clip])]);
        for (int i = 0; i < Instances; i++)
        {
            var h = m_studio.CreateInstance("event:/hum");
            // Radii run from 2 to 21, inside the event's 1 to 60 distance range; i = 25 gives 7.
            var at = new Vector3(MathF.Cos(i) * (2 + i % 20), 0, MathF.Sin(i) * (2 + i % 20));
            h.SetPose3D(at);
            h.Start();
            (m_left[i], m_right[i]) = SoundMixer.Pan3D(at, Vector3.Zero, Vector3.UnitX, info.MinDistance, info.MaxDistance);
            m_cursor[i] = 0;
        }
    }

    [Benchmark(Baseline = true)]
    public void RawSum()
    {
        Array.Clear(m_out);
        var src = m_clip.Samples;
        for (int k = 0; k < Instances; k++)
        {
            float l = m_left[k], r = m_right[k];
            int c = m_cursor[k];
            // Restarts the clip when a whole block no longer fits, which keeps src[c + f] in range
            // without a test per sample.
            if (c + BlockFrames > src.Length) c = 0;
            for (int f = 0; f < BlockFrames; f++)
            {
                float v = src[c + f];
                m_out[f * 2] += v * l;
                m_out[f * 2 + 1] += v * r;
            }
            m_cursor[k] = c + BlockFrames;
        }
    }

    [Benchmark]
    public void MixBlock() => m_studio.Mix(m_out);
}

/*
 * Compares moving views through the engine's step with the same kind of following written over an
 * array of structs. Setup creates both sets at the same starting places and runs each for 30
 * frames, so measurement starts with positions already arriving. Every sixth frame each target
 * moves 1 along Z; the frames between only advance towards it. Both frame methods advance the
 * shared m_frame counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;

namespace Benchmarks;

/// <summary>
/// A frame of 1,000 remote views following server positions (a new one every sixth frame, as at 0.2 s) with
/// their state machines in the fixed step, beside the same smoothing over a plain array. Goals: under 5 ms a
/// frame, no bytes allocated in steady frames.
/// </summary>
[MemoryDiagnoser]
public class ViewBenchmarks
{
    private const float Dt = 1 / 30f;
    private HeadlessHost? m_host;
    private ViewMonster[] m_views = [];
    private Plain[] m_plain = [];
    private int m_frame;
    private float m_now;

    [Params(1000)]
    public int Views;

    private struct Plain
    {
        public Vector3 Position, P0, P1, P2, P3;
        public float T0, T1, T2, T3;
        public int Count;
        public Vector3 Dest;
    }

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        // Matches the Dt that ViewsFrame passes to Step.
        GameTime.FixedDelta = Dt;
        m_views = new ViewMonster[Views];
        m_plain = new Plain[Views];
        for (int i = 0; i < Views; i++)
        {
            var view = new SceneObject("v" + i).Add<ViewMonster>();
            var ai = new MonsterAI();
            ai.Init(view);
            view.m_characterAI = ai;
            ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
            view.Transform.Position = new Vector3(i, 0, 0);
            m_views[i] = view;
            m_plain[i].Position = new Vector3(i, 0, 0);
        }
        // At one arrival per six frames, 30 frames bring five, enough to fill the four-sample
        // history in Plain.
        for (int f = 0; f < 30; f++) ViewsFrame();
        for (int f = 0; f < 30; f++) PlainFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public void ViewsFrame()
    {
        if (m_frame++ % 6 == 0)
            for (int i = 0; i < m_views.Length; i++)
            {
                var p = m_views[i].m_destPosition;
                m_views[i].DoSetPosition(new Vector3(i, 0, p.Z + 1), false, 0, true);
            }
        m_host!.Step(1, Dt);
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        m_now += Dt;
        bool arrive = m_frame++ % 6 == 0;
        for (int i = 0; i < m_plain.Length; i++)
        {
            // By reference, since Plain is a struct and a copy would lose the writes.
            ref var v = ref m_plain[i];
            if (arrive)
            {
                // The samples shift down one place, so the newest is always in P3 and T3 and the
                // oldest falls out of P0.
                v.Dest = new Vector3(i, 0, v.Dest.Z + 1);
                (v.P0, v.P1, v.P2, v.P3) = (v.P1, v.P2, v.P3, v.Dest);
                (v.T0, v.T1, v.T2, v.T3) = (v.T1, v.T2, v.T3, m_now);
                v.Count = Math.Min(4, v.Count + 1);
            }
            // A single sample gives no speed, so the position waits for the second.
            if (v.Count < 2) continue;
            var d = v.Dest - v.Position;
            float dist = d.Length();
            // Snapping when close also keeps the division by dist below away from zero.
            if (dist < 0.01f) { v.Position = v.Dest; continue; }
            // The oldest valid sample sits at index 4 - Count: P2 for two samples, P0 for four.
            var oldest = v.Count == 4 ? v.P0 : v.Count == 3 ? v.P1 : v.P2;
            float to = v.Count == 4 ? v.T0 : v.Count == 3 ? v.T1 : v.T2;
            float dt = v.T3 - to;
            // Horizontal speed over the history: with four samples, 3 units in 0.6 s gives 5
            // units/s, or 1/6 unit a frame, covering 1 unit by the next arrival. The Min below
            // prevents overshooting Dest.
            float speed = dt >= 0.01f ? new Vector2(v.P3.X - oldest.X, v.P3.Z - oldest.Z).Length() / dt : 0;
            v.Position += d / dist * MathF.Min(speed * Dt, dist);
        }
    }
}

using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Advances the tweens of one engine context after the per-frame updates. Lives on a hidden object kept
/// across scene loads, made with the first tween.
/// </summary>
[UpdateOrder(10_000)]
internal sealed class TweenRunner : Behaviour
{
    private static readonly ConditionalWeakTable<EngineContext, TweenRunner> s_runners = new();

    internal readonly List<Tween> m_tweens = new();
    private readonly List<Tween> m_step = new();

    public static TweenRunner For(EngineContext ctx)
    {
        if (s_runners.TryGetValue(ctx, out var r) && IsAlive(r)) return r;
        var holder = new SceneObject("[Tweens]") { IsHidden = true };
        holder.KeepAcrossLoads();
        r = holder.Add<TweenRunner>();
        s_runners.AddOrUpdate(ctx, r);
        return r;
    }

    protected override void OnUpdate()
    {
        var dt = GameTime.Delta;
        m_step.Clear();
        m_step.AddRange(m_tweens);
        foreach (var t in m_step)
        {
            bool running;
            if (t.m_target != null && !IsAlive(t.m_target))
            {
                t.Stop();
                running = false;
            }
            else
            {
                try
                {
                    running = t.Step(dt);
                }
                catch (Exception ex)
                {
                    // A failing completion or step ends that tween; the others go on.
                    Log.Exception(ex, "tween on " + (t.m_target is Component c ? c.Path : t.m_target?.ToString() ?? "nothing") + " failed");
                    t.Stop();
                    running = false;
                }
            }
            if (!running) m_tweens.Remove(t);
        }
    }
}

using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Core;

/// <summary>Stands in for the core's global routine host until it lands: a hidden object kept across loads that runs routines.</summary>
public static class GlobalRoutineHost
{
    private sealed class Runner : Behaviour { }

    private static readonly ConditionalWeakTable<EngineContext, Runner> s_hosts = new();

    private static Runner Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            if (s_hosts.TryGetValue(ctx, out var host) && EngineObject.IsAlive(host)) return host;
            var go = new SceneObject("GlobalRoutineHost") { IsHidden = true };
            go.KeepAcrossLoads();
            host = go.Add<Runner>();
            s_hosts.AddOrUpdate(ctx, host);
            return host;
        }
    }

    public static Routine? StartRoutine(IEnumerator routine) => Instance.StartRoutine(routine);
}

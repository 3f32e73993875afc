using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Navigation;

/// <summary>
/// The hidden host of every routine of a navigation: starting a new navigation stops all of them at once,
/// the planner's nested routines included. One host per engine context, kept across scene loads.
/// </summary>
public static class NavRoutineHost
{
    /// <summary>The empty component that runs the routines.</summary>
    public sealed class HostBehaviour : Behaviour { }

    private static readonly ConditionalWeakTable<EngineContext, HostBehaviour> s_hosts = new();

    public static SceneObject? HostObject => s_hosts.TryGetValue(EngineContext.Current, out var b) && EngineObject.IsAlive(b) ? b.Object : null;

    public static void InitStaticInstance()
    {
        if (s_hosts.TryGetValue(EngineContext.Current, out var host) && EngineObject.IsAlive(host) && EngineObject.IsAlive(host.Object)) return;
        var go = new SceneObject(nameof(NavRoutineHost)) { IsHidden = true };
        go.KeepAcrossLoads();
        s_hosts.AddOrUpdate(EngineContext.Current, go.Add<HostBehaviour>());
    }

    private static HostBehaviour Host()
    {
        InitStaticInstance();
        s_hosts.TryGetValue(EngineContext.Current, out var host);
        return host!;
    }

    public static Routine? StartRoutine(IEnumerator routine) => Host().StartRoutine(routine);

    public static Routine? NoGCRunRoutine(IEnumerator routine) => StartRoutine(routine);

    public static void StopRoutine(Routine? routine) => Host().StopRoutine(routine);

    public static void StopAllRoutines() => Host().StopAllRoutines();
}

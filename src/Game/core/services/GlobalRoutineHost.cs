using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Core;

/// <summary>
/// A hidden scene object kept across scene loads that hosts routines for code without a component of its own, or
/// whose work must outlive the component that starts it.
/// </summary>
public sealed class GlobalRoutineHost
{
    /// <summary>A component with no behaviour of its own; it only hosts the routines.</summary>
    public sealed class EngineBehaviour : Behaviour { }

    // One host per engine context, so that tests running hosts side by side never share one.
    private static readonly ConditionalWeakTable<EngineContext, EngineBehaviour> s_hosts = new();

    private static SceneObject? s_oEngineObj => s_hosts.TryGetValue(EngineContext.Current, out var b) && b != null ? b.Object : null;
    private static EngineBehaviour? s_oEngineBehaviour => s_hosts.TryGetValue(EngineContext.Current, out var b) ? b : null;

    public static Routine? StartRoutine(IEnumerator routine) => Host().StartRoutine(routine);

    public static void StopRoutine(Routine? routine) => Host().StopRoutine(routine);

    public static Routine? NoGCRunRoutine(IEnumerator routine) => StartRoutine(routine);

    private static EngineBehaviour Host()
    {
        var host = s_oEngineBehaviour;
        if (s_oEngineObj == null || host == null)
        {
            var go = new SceneObject(nameof(GlobalRoutineHost)) { IsHidden = true };
            go.KeepAcrossLoads();
            host = go.Add<EngineBehaviour>();
            s_hosts.AddOrUpdate(EngineContext.Current, host);
        }
        return host;
    }

    internal static SceneObject? HostObject => s_oEngineObj;

    internal static void ResetForTests() => s_hosts.Clear();
}

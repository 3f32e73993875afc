using System.Collections;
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

    private static SceneObject? s_oEngineObj;
    private static EngineBehaviour? s_oEngineBehaviour;

    public static Routine? StartRoutine(IEnumerator routine) => Host().StartRoutine(routine);

    public static void StopRoutine(Routine? routine) => Host().StopRoutine(routine);

    public static Routine? NoGCRunRoutine(IEnumerator routine) => StartRoutine(routine);

    private static EngineBehaviour Host()
    {
        if (s_oEngineObj == null || s_oEngineBehaviour == null)
        {
            s_oEngineObj = new SceneObject(nameof(GlobalRoutineHost)) { IsHidden = true };
            s_oEngineObj.KeepAcrossLoads();
            s_oEngineBehaviour = s_oEngineObj.Add<EngineBehaviour>();
        }
        return s_oEngineBehaviour;
    }

    internal static SceneObject? HostObject => s_oEngineObj;

    internal static void ResetForTests()
    {
        s_oEngineObj = null;
        s_oEngineBehaviour = null;
    }
}

using System.Collections;
using Engine;

namespace Game.Core;

// Stands in for the global routine host until the application core's own lands: one hidden object, kept across loads.
public sealed class GlobalRoutineHost
{
    private static SceneObject? s_oEngineObj;
    private static EngineBehaviour? s_oEngineBehaviour;

    public static Routine? StartRoutine(IEnumerator routine) => Host().StartRoutine(routine);

    public static void StopRoutine(Routine? routine) => Host().StopRoutine(routine);

    public static Routine? NoGCRunRoutine(IEnumerator routine) => StartRoutine(routine);

    private static EngineBehaviour Host()
    {
        if (s_oEngineObj == null || !EngineObject.IsAlive(s_oEngineObj) || s_oEngineBehaviour == null)
        {
            s_oEngineObj = new SceneObject(nameof(GlobalRoutineHost)) { IsHidden = true };
            s_oEngineObj.KeepAcrossLoads();
            s_oEngineBehaviour = s_oEngineObj.Add<EngineBehaviour>();
        }
        return s_oEngineBehaviour;
    }

    public sealed class EngineBehaviour : Behaviour { }
}

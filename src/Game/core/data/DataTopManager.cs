using System.Collections;
using Engine;

namespace Game.Core;

// Stands in for the data managers: there are no conflict tables or walkable grid to build yet, so it is
// initialised on its first frame.
public sealed class DataTopManager : Behaviour
{
    private static DataTopManager? instance;
    private volatile bool m_isInitialized;

    public static DataTopManager? Instance => instance;

    public bool IsInitizlized => m_isInitialized;

    protected override void OnStart() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        Object.KeepAcrossLoads();
        if (instance != null) yield break;
        instance = this;
        m_isInitialized = true;
        yield return null;
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}

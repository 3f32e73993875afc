namespace Engine;

// State behaviours of the base layer: the old state's exit runs before the new state's entry, and is told how
// far the old state had played when it was last seen.
public sealed partial class Animator
{
    private readonly List<StateBehaviour> m_behaviours = new();
    private int m_enteredHash;
    private StateStatus m_enteredStatus;

    public void AddBehaviour(StateBehaviour behaviour)
    {
        if (behaviour != null) m_behaviours.Add(behaviour);
    }

    /// <summary>The behaviours of a given type, in the order they were added.</summary>
    public T[] BehavioursOf<T>() where T : StateBehaviour
    {
        var list = new List<T>();
        foreach (var b in m_behaviours)
            if (b is T t) list.Add(t);
        return list.ToArray();
    }

    // The step's advance counts before its transitions are weighed, so a state left by its exit time reports the
    // time it reached, not the time of the step before.
    private void NoteProgress()
    {
        if (m_behaviours.Count > 0 && CurrentStateHash == m_enteredHash) m_enteredStatus = Current(0);
    }

    // Called whenever the base layer may have changed state or advanced.
    private void NotifyBehaviours(bool stepped)
    {
        if (m_behaviours.Count == 0) return;
        var now = Current(0);
        if (now.NameHash != m_enteredHash)
        {
            int old = m_enteredHash;
            var left = m_enteredStatus;
            m_enteredHash = now.NameHash;
            m_enteredStatus = now;
            for (int i = 0; i < m_behaviours.Count; i++)
                if (AnimHash.Of(m_behaviours[i].stateName) == old) m_behaviours[i].OnStateExit(this, left);
            for (int i = 0; i < m_behaviours.Count; i++)
                if (AnimHash.Of(m_behaviours[i].stateName) == now.NameHash) m_behaviours[i].OnStateEnter(this, now);
        }
        else if (stepped)
        {
            m_enteredStatus = now;
            for (int i = 0; i < m_behaviours.Count; i++)
                if (AnimHash.Of(m_behaviours[i].stateName) == now.NameHash) m_behaviours[i].OnStateUpdate(this, now);
        }
    }
}

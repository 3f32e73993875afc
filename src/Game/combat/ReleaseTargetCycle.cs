namespace Game.Combat;

/// <summary>
/// The run of next-target presses: presses within a second of each other walk outward from the nearest enemy,
/// each picking the nearest one not yet picked in the run; when all were picked the run starts again.
/// </summary>
public sealed class ReleaseTargetCycle
{
    public readonly List<int> m_selectedTargetIdList = new();

    /// <summary>Real time of the last press; 0 before the first.</summary>
    public float m_markLastExchangeTarget;

    /// <summary>The id to select on a press at <paramref name="now"/>, or null when there is no enemy to pick.</summary>
    public int? Press(ReadOnlySpan<TargetCandidate> candidates, float now)
    {
        if (m_markLastExchangeTarget > 0 && now - m_markLastExchangeTarget > ReleaseTargetRules.ExchangeRunWindow)
            m_selectedTargetIdList.Clear();
        m_markLastExchangeTarget = now;

        int fresh = -1, freshPet = -1, any = -1;
        for (int i = 0; i < candidates.Length; i++)
        {
            ref readonly var c = ref candidates[i];
            bool picked = m_selectedTargetIdList.Contains(c.Id);
            if (c.IsPet)
            {
                if (!picked && (freshPet < 0 || c.Distance < candidates[freshPet].Distance)) freshPet = i;
                continue;
            }
            if (any < 0 || c.Distance < candidates[any].Distance) any = i;
            if (!picked && (fresh < 0 || c.Distance < candidates[fresh].Distance)) fresh = i;
        }
        // A pet counts only where no other enemy is left, or nearer than the enemy that would be picked.
        if (freshPet >= 0 && fresh >= 0 && !(candidates[freshPet].Distance < candidates[fresh].Distance)) freshPet = -1;

        int? choice;
        if (fresh >= 0) choice = candidates[fresh].Id;
        else if (freshPet >= 0) choice = candidates[freshPet].Id;
        else
        {
            m_selectedTargetIdList.Clear();
            choice = any >= 0 ? candidates[any].Id : null;
        }
        if (choice is int id) m_selectedTargetIdList.Add(id);
        return choice;
    }
}

namespace Game.Entity;

// Stands in for the state of the next build step (capturing a pet): it reports its kind and lasts until replaced.
public class CatchState : State
{
    /// <summary>The capture was broken off; the state ends at its next step.</summary>
    public bool m_isCatchEnd;

    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_CATCH);
}

namespace Game.Entity;

/// <summary>A request for a state: the state, the parameters its list overload takes, and the skill it is asked for.</summary>
public sealed class StateEvent
{
    public CHARACTER_STATE state;
    public List<object?> paramList;
    public uint skillId;

    public StateEvent(CHARACTER_STATE state, List<object?>? paramList = null, uint skillId = 0)
    {
        this.state = state;
        this.paramList = paramList ?? new List<object?>();
        this.skillId = skillId;
    }
}

namespace Game.Config;

/// <summary>The distance at which an approaching target fires a patrol NPC's trigger.</summary>
public sealed class SimpleDistanceTriggerConfig : BaseSimplePatrolConfig
{
    public float Range;

    public SimpleDistanceTriggerConfig From(DistanceTriggerConfig form)
    {
        Range = form.Range;
        return this;
    }
}

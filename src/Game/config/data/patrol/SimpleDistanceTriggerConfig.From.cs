namespace Game.Config;

/// <summary>The distance at which an approaching target fires a patrol NPC's trigger.</summary>
public sealed partial class SimpleDistanceTriggerConfig
{
    public SimpleDistanceTriggerConfig From(DistanceTriggerConfig form)
    {
        Range = form.Range;
        return this;
    }
}

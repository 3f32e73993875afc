namespace Game.Config;

/// <summary>The part every patrol-NPC record shares: the entry id that ties one NPC's records together across the lists.</summary>
public class BaseSimplePatrolConfig
{
    public int Id;
}

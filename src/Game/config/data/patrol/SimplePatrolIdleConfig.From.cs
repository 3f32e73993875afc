namespace Game.Config;

/// <summary>A patrol NPC that stands at a map entity and now and then plays a leisure animation.</summary>
public sealed partial class SimplePatrolIdleConfig
{
    public SimplePatrolIdleConfig From(PatrolIdleConfig form)
    {
        MapEntityId = form.MapEntityId;
        LeisureCD = form.LeisureCD;
        LeisureCDShake = form.LeisureCDShake;
        LeisureAnim = form.LeisureAnim;
        DialogId = form.DialogId;
        InitAnim = form.InitAnim;
        return this;
    }
}

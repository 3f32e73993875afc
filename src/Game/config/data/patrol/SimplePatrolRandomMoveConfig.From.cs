using System.Numerics;

namespace Game.Config;

/// <summary>A patrol NPC that wanders within a radius of a map entity.</summary>
public sealed partial class SimplePatrolRandomMoveConfig : ICachedPositoinConfig
{
    public Vector3? CachedPosition { get; set; }

    public Vector3? CachedTargetPosition { get; set; }

    /// <summary>Fills a fresh record from its authoring form; the form's cached positions are run-time state and stay behind.</summary>
    public SimplePatrolRandomMoveConfig From(PatrolRandomMoveConfig form)
    {
        MapEntityId = form.MapEntityId;
        Range = form.Range;
        Speed = form.Speed;
        IdleTime = form.IdleTime;
        DialogId = form.DialogId;
        return this;
    }
}

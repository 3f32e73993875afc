using System.Numerics;

namespace Game.Config;

/// <summary>A patrol NPC that walks a closed path; idle time and speed belong to each point by index.</summary>
public sealed partial class SimplePatrolLoopMoveConfig : ICachedPositoinConfig
{
    public Vector3? CachedPosition { get; set; }

    public Vector3? CachedTargetPosition { get; set; }

    /// <summary>Fills a fresh record from its authoring form; text that does not parse raises and leaves the record part-filled.</summary>
    public SimplePatrolLoopMoveConfig From(PatrolLoopMoveConfig form)
    {
        DialogId = form.DialogId;
        Points = ParserUtility.String2ListV3(form.Points);
        IdleTimes = ParserUtility.String2FlotList(form.IdleTimes);
        Speeds = ParserUtility.String2FlotList(form.Speeds);
        return this;
    }
}

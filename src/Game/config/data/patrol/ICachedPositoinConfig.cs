using System.Numerics;

namespace Game.Config;

/// <summary>Where a moving patrol NPC stood, and where it was heading, when its view was last removed; empty until set.</summary>
public interface ICachedPositoinConfig
{
    Vector3? CachedPosition { get; set; }

    Vector3? CachedTargetPosition { get; set; }
}

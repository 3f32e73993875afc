using Engine;

namespace Game.World;

/// <summary>An authored marker on grass roots, without behaviour.</summary>
public sealed class GrassLoader : Behaviour
{
}

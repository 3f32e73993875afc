using Engine;

namespace Game.World;

/// <summary>A colour and direction light-map pair, as the light-map test tool lists them.</summary>
public sealed class LightMapInfo
{
    public Texture2D? Color;
    public Texture2D? Dir;
}

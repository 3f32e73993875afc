namespace Engine;

/// <summary>One light-map slot: the baked colour, the dominant light direction and the shadow mask.</summary>
public sealed class LightmapData
{
    public Texture2D? Color { get; set; }
    public Texture2D? Direction { get; set; }
    public Texture2D? ShadowMask { get; set; }

    /// <summary>A slot is free when it has no colour texture.</summary>
    public bool IsFree => !EngineObject.IsAlive(Color);
}

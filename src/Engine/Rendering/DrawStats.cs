namespace Engine;

/// <summary>Counts of one rendered frame: renderers drawn over all cameras, instanced batches and their copies, terrain tiles.</summary>
public sealed class DrawStats
{
    public int Cameras { get; internal set; }
    public int Draws { get; internal set; }
    public int Batches { get; internal set; }
    public int Instances { get; internal set; }
    public int TerrainTiles { get; internal set; }
    public int LightmappedDraws { get; internal set; }
    /// <summary>Renderers drawn into the main light's shadow map.</summary>
    public int ShadowCasters { get; internal set; }
    /// <summary>Outline passes drawn.</summary>
    public int Outlines { get; internal set; }

    internal void Clear() { Cameras = Draws = Batches = Instances = TerrainTiles = LightmappedDraws = ShadowCasters = Outlines = 0; }

    internal void CopyFrom(DrawStats o)
    {
        Cameras = o.Cameras; Draws = o.Draws; Batches = o.Batches; Instances = o.Instances; TerrainTiles = o.TerrainTiles; LightmappedDraws = o.LightmappedDraws; ShadowCasters = o.ShadowCasters; Outlines = o.Outlines;
    }

    public override string ToString() =>
        $"{Cameras} cameras, {Draws} draws ({TerrainTiles} terrain tiles, {LightmappedDraws} light-mapped), {Batches} instanced batches of {Instances} instances, {ShadowCasters} shadow casters, {Outlines} outlines";
}

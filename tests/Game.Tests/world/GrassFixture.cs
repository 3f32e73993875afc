using System.Numerics;
using Engine;
using Game.Tests.Resources;
using Game.Util;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// A block object holding a terrain renderer on light-map slot 1 and grass tiles beside it, the tile's base map and
/// grass templates in bundles written by the bundle tool, and a target to sweep around.
/// </summary>
internal sealed class GrassFixture : IDisposable
{
    public const string BaseMapPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/BaseMap/_terrain_30_30_basemap_diffuse.png";
    public const string GrassMaterialPath = "Assets/Res/art/scenes/grass/materials/grass_a.mat";

    public BundleFixture Bundles { get; } = new();
    public HeadlessHost Host => Bundles.Host;
    public Transform Block { get; }
    public MeshRenderer Terrain { get; }
    public Transform Target { get; } = new SceneObject("target").Transform;
    public Texture2D LightMap { get; } = new(2, 2) { Name = "lightmap1" };

    public GrassFixture(params string[] templates)
    {
        TerrainDetailData.ResetForTests();
        Block = new SceneObject("_bigworld_30_30").Transform;
        var terrain = new SceneObject("_terrain_30_30", Block);
        Terrain = terrain.Add<MeshRenderer>();
        Terrain.SharedMesh = new Mesh("ground") { Vertices = [new Vector3(0, 0, 0), new Vector3(128, 4, 128)] };
        Terrain.LightmapIndex = 1;
        Terrain.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        LightmapTable.Reset(new LightmapData { Color = new Texture2D(1, 1) }, new LightmapData { Color = LightMap });

        var bundles = Bundles.Standard();
        bundles.Add(BundleFixture.Bundle(CommonUtility.GetBundleName(BaseMapPath), (BaseMapPath, BundleFixture.Png)));
        foreach (var t in templates)
        {
            var path = string.Format(TerrainDetailData.m_grassFormat, t);
            var material = "{\"format\":\"mat/1\",\"shader\":\"Grass\"}";
            var template = "{\"format\":\"tmpl/1\",\"root\":{\"name\":\"" + t + "\",\"components\":[{\"type\":\"MeshRenderer\",\"fields\":{\"SharedMaterial\":{\"asset\":\"" + GrassMaterialPath + "\"}}}]}}";
            bundles.Add(BundleFixture.Bundle(CommonUtility.GetBundleName(path), (path, BundleFixture.Text(template)), (GrassMaterialPath, BundleFixture.Text(material))));
        }
        Bundles.Init(bundles);
    }

    public static DetailTemplateGroup Group(params DetailTemplate[] templates)
    {
        var g = new DetailTemplateGroup();
        g.data.AddRange(templates);
        return g;
    }

    public static List<DetailInfo> FullGrid(int type = 0, int density = 1)
    {
        var cells = new List<DetailInfo>();
        for (int x = 0; x < 128; x++)
            for (int z = 0; z < 128; z++) cells.Add(new DetailInfo { x = x, z = z, y = 0.5f, type = type, desity = density });
        return cells;
    }

    /// <summary>A tile named <paramref name="name"/> beside the terrain, its fields set before it wakes, as a template would.</summary>
    public TerrainDetailData Tile(IReadOnlyList<DetailInfo> cells, DetailTemplateGroup[] groups, string name = "_grass_30_30")
    {
        var go = new SceneObject(name, Block);
        go.Activate(false);
        var tile = go.Add<TerrainDetailData>();
        tile.templates.AddRange(groups);
        tile.gridLength = 128;
        tile.width = 128;
        tile.height = 128;
        tile.detailDatas = DetailInfo.Encode(cells);
        tile.m_target = Target;
        go.Activate(true);
        return tile;
    }

    /// <summary>Steps frames until the tile has its base map and light map and has swept once.</summary>
    public void Ready(TerrainDetailData tile) =>
        Assert.True(Host.StepUntil(() => tile.BaseMap != null && tile.GrassProcessor?.Initialized() == true && tile.CellsVisitedLastStep > 0, 60));

    /// <summary>Places the target at cell (x, z) of the tile (one cell is one unit; the tile stands at the origin).</summary>
    public void TargetAt(float x, float z) => Target.Position = new Vector3(x, 0, z);

    public void Dispose()
    {
        TerrainDetailData.ResetForTests();
        Bundles.Dispose();
    }
}

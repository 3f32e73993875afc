/*
 * Fixes the grid of terrain blocks, the main landmarks and the asset path of each kind of
 * generated file. Paths are composed from a block's x and y: the block number gives its region
 * folder, and the same numbers go into the file name. Everything is a constant or a pure function
 * of its arguments, so code that writes a file and code that refers to it agree as long as both
 * ask here.
 */
using System.Numerics;

namespace ContentGen.World;

/// <summary>Where the generated world lies and where its files go.</summary>
public static class WorldLayout
{
    /// <summary>
    /// Both ends are included, so each axis has 38 − 23 + 1 = 16 blocks, or 2048 units.
    /// </summary>
    public const int FirstBlock = 23, LastBlock = 38;
    public const int BlockSize = 128;
    /// <summary>
    /// With samples on both edges of a 128-unit block, 33 of them lie 4 units apart and 9 lie 16
    /// apart.
    /// </summary>
    public const int Lod0Samples = 33, Lod1Samples = 9;
    public const float MaxHeight = WorldNoise.MaxHeightMm / 1000f;

    /// <summary>The walk of the acceptance run goes along this z, east from x = 3800.</summary>
    public const int RoadZ = 3800;

    public const string Data = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/";
    public const string Scenes = "Assets/Res/art/scenes/";
    public const string Models = Scenes + "models/";
    public const string Materials = Scenes + "materials/";
    public const string GrassTemplate = Scenes + "grass/template/grass01.tmpl";
    /// <summary>The blades the grass cards show, cut out by their alpha.</summary>
    public const string GrassBlades = Scenes + "textures/grass_blades.png";
    public const string GrassShaderName = "Rovask/Scene/Grass";
    public const string BridgeTemplate = "Assets/Res/art/scenes/terrain_bigworld/BigObject/bridge01.tmpl";
    public const string DefaultLightMap = "Assets/Res/defaultRes/defaultLightMap.tga";
    public const string AreaAsset = Scenes + "area/world8192_area.asset";
    public const string WorldScene = "world8192";
    public const string DungeonScene = "dungeon_cave01";

    /// <summary>The bridge stands over blocks 32–33 × 30–31, north of the road, across the river and the region border.</summary>
    public static readonly Vector2 BridgeCentre = new(WorldNoise.RiverX, 3842);
    public const float BridgeLength = 150;
    /// <summary>
    /// Each entry is x × 100 + y, so 3230 is block (32, 30). The list is written by hand and must
    /// change with the bridge's centre or length.
    /// </summary>
    public static readonly int[] BridgeBlocks = [3230, 3231, 3330, 3331];

    public static IEnumerable<(int x, int y)> Blocks()
    {
        for (int x = FirstBlock; x <= LastBlock; x++)
            for (int y = FirstBlock; y <= LastBlock; y++)
                yield return (x, y);
    }

    /// <summary>
    /// Regions are 8 × 8 blocks, both counted from 1: block 32 gives 31 / 8 + 1 = 4 and block 33
    /// gives 5. Without the − 1, block 32 would fall into region 5.
    /// </summary>
    public static string Region(int x, int y) => $"{(x - 1) / 8 + 1}_{(y - 1) / 8 + 1}";

    public static string Template(int x, int y, string suffix) => $"{Data}{Region(x, y)}/prefabs/_bigworld_{x}_{y}{suffix}.tmpl";

    public static string HeightMap(int x, int y, string suffix) => $"{Data}{Region(x, y)}/terrain/_terrain_{x}_{y}{suffix}.bytes";

    public static string BlockLightMap(int x, int y) => $"{Data}{Region(x, y)}/lightmap/_terrain_{x}_{y}_light.png";

    public static string RegionLightMap(string region) => $"{Data}{region}/lightmap/Lightmap-0_comp_light.png";

    public static string BaseMap(int x, int y) => $"{Data}BaseMap/_terrain_{x}_{y}_basemap_diffuse.png";

    /// <summary>
    /// The item is appended as it stands, so it must bring its own extension.
    /// </summary>
    public static string ItemTemplate(string region, string item) => $"{Data}{region}/ABObject/{item}";

    public static string Model(string name) => Models + name + ".glb";

    public static string Material(string name) => Materials + name + ".mat";
}

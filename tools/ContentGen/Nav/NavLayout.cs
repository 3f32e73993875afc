using System.Numerics;
using ContentGen.World;

namespace ContentGen.Nav;

/// <summary>Where the generated navigation data goes and how the open world's road graphs are laid out.</summary>
public static class NavLayout
{
    public const string Folder = "Assets/Res/art/scenes/nav/";
    public const string DungeonNav = Folder + WorldLayout.DungeonScene + ".nav";
    public const string GridFile = "configs/mp/offline_map_data.txt";

    /// <summary>The two road graphs: the west bank (the village side) and the east bank; the river parts them.</summary>
    public const int WestGraph = 1, EastGraph = 2;

    /// <summary>The general area of the east bank, whose road graph is the east one.</summary>
    public const int EastArea = 4;

    /// <summary>Nodes stand on walkable land about this far apart.</summary>
    public const int NodeSpacing = 24;

    /// <summary>No node stands within this of the river's line: the banks are kept apart.</summary>
    public const float RiverGap = 48;

    /// <summary>The packaged table languages, each with its own copy of the map entity files.</summary>
    public static readonly string[] Languages = ["chs", "en"];

    public static string MapEntityFile(string language) => $"configs/mp/{language}/dun_bigWorld.txt";

    public static string MapCategoryFile(string language) => $"configs/mp/{language}/dun_category_bigWorld.txt";

    public static string WaypointFile(int graph) => $"{Folder}{WorldLayout.WorldScene}_waypoint_{graph}.bytes";

    /// <summary>The graph a point of the world belongs to by its bank.</summary>
    public static int GraphOf(float x) => x < WorldNoise.RiverX ? WestGraph : EastGraph;

    /// <summary>The west and east banks as areas of the road graphs' own scene key.</summary>
    public static (int id, float x0, float x1)[] GraphAreas()
    {
        float lo = (WorldLayout.FirstBlock - 1) * WorldLayout.BlockSize, hi = WorldLayout.LastBlock * WorldLayout.BlockSize;
        return [(WestGraph, lo, WorldNoise.RiverX), (EastGraph, WorldNoise.RiverX, hi)];
    }

    /// <summary>The three teleporters of the open world (map entity id, name, the spot they are placed near).</summary>
    public static readonly (int id, string name, Vector2 near)[] Teleporters =
    [
        (101, "河畔村传送点", new Vector2(3788, 3740)),
        (102, "西南传送点", new Vector2(3020, 3020)),
        (103, "东岸传送点", new Vector2(4620, 4600)),
    ];
}

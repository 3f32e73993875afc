using System.Numerics;
using System.Text.Json.Nodes;
using Game.Config;
using Game.World;
using static ContentGen.World.WorldJson;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

// What streams inside a block's levels: the LOD0 grass tile and scene-item manager, the baimo02 instanced vegetation.
public sealed partial class WorldFamily
{
    private const int GrassCellsPerTile = 160;

    /// <summary>Grass cells a tile tries to place; those on the road, the river or steep ground are left out.</summary>
    public const int GrassTries = GrassCellsPerTile;

    /// <summary>The trees, bushes and grass clumps a block's instancing file tries to place.</summary>
    public const int TreeTries = 14, BushTries = 12, ClumpTries = 30;

    // Yaws without trigonometry, so the matrices are the same bytes on every machine: (cos, sin) from whole-number
    // right triangles and the axes, in the four quadrants.
    private static readonly (float c, float s)[] s_yaws = MakeYaws();

    private static (float, float)[] MakeYaws()
    {
        var list = new List<(float, float)>();
        foreach (var (a, b, h) in new[] { (1, 0, 1), (4, 3, 5), (12, 5, 13), (15, 8, 17), (24, 7, 25), (3, 4, 5), (5, 12, 13) })
        {
            float c = a / (float)h, s = b / (float)h;
            list.Add((c, s)); list.Add((-s, c)); list.Add((-c, -s)); list.Add((s, -c));
        }
        return list.ToArray();
    }

    /// <summary>The LOD0 grass tile: packed cells of the grass template over the block's 128 × 128 grid.</summary>
    private JsonObject GrassTile(int x, int y)
    {
        var rnd = new WorldRandom(m_noise, x, y, 5);
        var c = Corner(x, y);
        var cells = new List<DetailInfo>();
        var taken = new HashSet<(int, int)>();
        for (int i = 0; i < GrassTries; i++)
        {
            int cx = rnd.Range(0, 128), cz = rnd.Range(0, 128);
            float wx = c.X + cx, wz = c.Z + cz;
            if (IsClear(wx, wz) || !taken.Add((cx, cz))) continue;
            cells.Add(new DetailInfo { x = cx, z = cz, y = Ground(wx, wz), type = 0, desity = 1 });
        }
        return Node($"_grass_{x}_{y}", c, [Component("TerrainDetailData", new JsonObject
        {
            ["templates"] = new JsonArray(new JsonObject
            {
                ["data"] = new JsonArray(new JsonObject
                {
                    ["path"] = Path.GetFileNameWithoutExtension(GrassTemplate),
                    ["needRandom"] = true,
                    ["minWidth"] = 0.8, ["maxWidth"] = 1.3, ["minHeight"] = 0.7, ["maxHeight"] = 1.4,
                }),
            }),
            ["gridLength"] = BlockSize,
            ["width"] = TerrainDetailData.m_gridCount,
            ["height"] = TerrainDetailData.m_gridCount,
            ["detailDatas"] = Convert.ToBase64String(DetailInfo.Encode(cells)),
        })]);
    }

    /// <summary>The LOD0 manager of the block's items in the chunk file; it finds its block from where it stands.</summary>
    private static JsonObject ItemManager(int x, int y) => Node($"_smoothload_{x}_{y}", Vector3.Zero, [Component("SmoothLoadManager")]);

    public static string InstancingData(int x, int y) => $"{Data}{Region(x, y)}/instancing/_bigworld_{x}_{y}_baimo02.bytes";

    /// <summary>baimo02: the block's instanced vegetation, read by its loader from the block's instancing file.</summary>
    private byte[] Baimo02(OutputSet output, int x, int y)
    {
        var data = Vegetation(x, y, TreeTries, BushTries, ClumpTries);
        output.Add(InstancingData(x, y), GPUInstancingDataReader.Write(data));
        int items = data.m_datas.Sum(t => t.m_items.Count);
        return Template(Node($"_bigworld_{x}_{y}_baimo02", Vector3.Zero, [Component("SceneObjLoader", new JsonObject
        {
            ["m_configPath"] = InstancingData(x, y),
            ["m_chunkId"] = new JsonArray(x, y),
            ["m_objCount"] = items,
        })]));
    }

    // Farthest bands: trees to the last (about 256 units), bushes to 9 (127), grass clumps to 5 (42), all within
    // the first loader's six bands but the trees and bushes, which the second loader carries on.
    private const byte TreeBand = 12, BushBand = 9, ClumpBand = 5;

    /// <summary>
    /// The instancing data of block (x, y): a tree as its trunk and crown types, bushes and grass clumps, placed off
    /// the road, the river and the bridge; <c>m_counts</c> gives each band loader room for the items it files.
    /// </summary>
    public GPUInstancingDataMP Vegetation(int x, int y, int trees, int bushes, int clumps)
    {
        var rnd = new WorldRandom(m_noise, x, y, 2);
        var c = Corner(x, y);
        GPUInstancingType Type(string mesh, string material, GPUObjType kind, GPULodType lod) => new()
        {
            m_meshPath = Model(mesh), m_materialPath = Material(material), m_type = (byte)kind, m_lod = (byte)lod,
            m_receiveShadows = true,
        };
        var trunk = Type("tree_trunk", "bark", GPUObjType.Tree, GPULodType.First);
        var crown = Type("tree_crown", "leaves", GPUObjType.Tree, GPULodType.First);
        var bush = Type("bush", "bush", GPUObjType.Bush, GPULodType.None);
        var clump = Type("grass_clump", "clump", GPUObjType.Grass, GPULodType.None);
        void Scatter(int count, float radius, byte band, params GPUInstancingType[] types)
        {
            for (int i = 0; i < count; i++)
            {
                float px = c.X + rnd.Range(4, 124), pz = c.Z + rnd.Range(4, 124);
                var (cos, sin) = s_yaws[rnd.Range(0, s_yaws.Length)];
                float scale = rnd.Range(80, 130) / 100f;
                if (IsClear(px, pz)) continue;
                var pos = new Vector3(px, Ground(px, pz), pz);
                // Scale, a turn about the up axis, then the place; rows are the basis vectors (row-vector convention).
                var m = new Matrix4x4(
                    cos * scale, 0, -sin * scale, 0,
                    0, scale, 0, 0,
                    sin * scale, 0, cos * scale, 0,
                    pos.X, pos.Y, pos.Z, 1);
                foreach (var t in types)
                    t.m_items.Add(new GPUInstancingItem
                    {
                        m_matrix = m,
                        m_ceneter = pos + new Vector3(0, radius * scale, 0),
                        m_radius = radius * scale,
                        m_lightmapST = new Vector4(1, 1, 0, 0),
                        m_minDis = 0,
                        m_maxDis = band,
                        m_visibleType = (byte)SceneVisibleType.Normal,
                    });
            }
        }
        Scatter(trees, 4, TreeBand, trunk, crown);
        Scatter(bushes, 1.2f, BushBand, bush);
        Scatter(clumps, 0.6f, ClumpBand, clump);
        var data = new GPUInstancingDataMP { m_datas = [trunk, crown, bush, clump] };
        int all = data.m_datas.Sum(t => t.m_items.Count);
        int outer = data.m_datas.Sum(t => t.m_items.Count(i => i.m_maxDis > Game.World.Bigworld.GPUInstancingObj.BandsPerLoader));
        data.m_counts = [all, outer];
        return data;
    }
}

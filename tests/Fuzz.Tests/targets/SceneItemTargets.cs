/*
 * Checks two binary scene formats by decoding mutated bytes and walking everything they yield. The
 * chunk target looks only for exceptions while it queries blocks in and around the grid. The grass
 * target also checks the decoded grid against its own rules: each cell sits at its own
 * coordinates, its values stay in range, and the cell count fits the input's size.
 */
using Game.Config;
using Game.World;
using MessagePack;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The open world's scene-item data: the chunk file decoded and listed per block as the smooth-load managers ask for
/// it, the terrain tiles' packed grass cells, and the per-block terrain visibility table.
/// </summary>
public sealed class SceneItemTargets : IFuzzTargets
{
    /// <summary>
    /// Groups is indexed by x, then z, and every one of the 3 × 3 blocks gets a list, though only
    /// block (2, 1) is filled. The lamp is in two groups of different visible types, so that block
    /// names one item twice.
    /// </summary>
    private static SimpleChunkDataMP SampleChunks()
    {
        var data = new SimpleChunkDataMP();
        for (int x = 0; x < 3; x++)
        {
            var column = new List<List<SimpleChunkDataVisibleGroup>>();
            for (int z = 0; z < 3; z++) column.Add(new List<SimpleChunkDataVisibleGroup>());
            data.Groups.Add(column);
        }
        var house = new CommonResItem
        {
            Path = "house_01.tmpl", Positon = new(10, 2, 300), ShowDistance = 2500, Scale = new(1, 1, 1), EulerAngle = new(0, 90, 0),
            LightMapItems = [new LightMapItem { Path = "roof", LightMapIndex = 1, LightMapScaleOffset = new(0.5f, 0.5f, 0, 0.5f) }],
        };
        var lamp = new CommonResItem { Path = "Assets/Res/lamp.tmpl", BunldeName = "lamp", Positon = new(12, 0, 290), ShowDistance = 400 };
        data.Groups[2][1].Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = 0, Items = { house, lamp } });
        data.Groups[2][1].Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = 3, Items = { lamp } });
        return data;
    }

    /// <summary>
    /// The same chunks are written under both serializer options, so mutation starts from either
    /// encoding; the last seed has no blocks at all.
    /// </summary>
    private static IEnumerable<byte[]> ChunkCorpus()
    {
        yield return MessagePackSerializer.Serialize(SampleChunks(), ConfigSerializer.PlainOptions);
        yield return MessagePackSerializer.Serialize(SampleChunks(), ConfigSerializer.Options);
        yield return MessagePackSerializer.Serialize(new SimpleChunkDataMP(), ConfigSerializer.PlainOptions);
    }

    private static IEnumerable<byte[]> GrassCorpus()
    {
        var cells = new List<DetailInfo>();
        // For i up to 39, x reaches 117 without wrapping, so no two cells share a slot, while z
        // does wrap: 39 · 7 = 273 gives 17.
        for (int i = 0; i < 40; i++) cells.Add(new DetailInfo { x = i * 3 % 128, z = i * 7 % 128, y = i * 0.3f - 4, type = i % 3, desity = i % 5 });
        yield return DetailInfo.Encode(cells);
        // A lone cell in the far corner, with type and density at the top of the range checked
        // below.
        yield return DetailInfo.Encode([new DetailInfo { x = 127, z = 127, y = -3276.8f, type = 255, desity = 255 }]);
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("chunk-file", ChunkCorpus, input =>
        {
            var data = new SmoothLoadDataManager();
            data.InitDecoded(input);
            // Runs one block past the grid on each side, so indexes -1 and GridSize must be
            // answered without throwing.
            for (int x = -1; x <= SmoothLoadDataManager.GridSize; x++)
                for (int z = -1; z <= SmoothLoadDataManager.GridSize; z++)
                {
                    // Enumerating forces the listing to be produced even if it is lazy. A null
                    // path or light map list is accepted, but a null item would throw here.
                    foreach (var item in data.GetChunkItems(x, z)) _ = item.Path?.Length + item.LightMapItems?.Count;
                    data.GetChunkAllItem(x, z);
                }
        })
        { TestInputs = 1500, MaxLength = 4096 };

        yield return new FuzzTarget("grass-cells", GrassCorpus, input =>
        {
            var grid = TerrainDetailData.DecodeRecords(input, out int outside);
            int cells = 0;
            for (int x = 0; x < TerrainDetailData.m_gridCount; x++)
                for (int z = 0; z < TerrainDetailData.m_gridCount; z++)
                {
                    if (grid[x, z] is not { } d) continue;
                    cells++;
                    if (d.x != x || d.z != z || d.type is < 0 or > 255 || d.desity is < 0 or > 255 || float.IsNaN(d.y))
                        throw new InvalidOperationException($"cell ({x}, {z}) holds ({d.x}, {d.z}, type {d.type}, density {d.desity}, y {d.y})");
                }
            // Integer division ignores a cut record at the end. The count may be lower than the
            // records, since a slot holds one cell: three records, two on the same slot and one
            // outside, give 1 + 1, which is within 3.
            if (cells + outside > input.Length / DetailInfo.RecordSize) throw new InvalidOperationException("more cells than whole records");
        })
        { TestInputs = 1500, MaxLength = 4096 };

    }
}

/*
 * Reads mutated instancing files and, where the data could be read, works out the band window of
 * each item of each type. The seeds are one sample written with the writer's default and with
 * compression off, and an empty data set. A null from the reader is a refusal and ends the run, so
 * a failure shows only as an exception.
 */
using Game.Config;
using Game.Tests.World.Instancing;
using Game.World;

namespace Fuzz.Tests.Targets;

/// <summary>The instancing data file of a chunk's vegetation, read and then given its band windows as the loader does.</summary>
public sealed class InstancingTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        var type = InstancingFixture.Type(3, kind: 1, lod: 2, baked: true);
        // One texture and one vector property give the seeds filled lists of both kinds for the
        // mutations to reach.
        type.m_textureProps.Add(new TexutreProp { m_propId = "_BaseMap", m_propValue = "Assets/Res/art/veg/leaf.png" });
        type.m_vectorProps.Add(new Vector4Prop { m_propId = "_Wind", m_propValue = new(1, 2, 3, 4) });
        var sample = new GPUInstancingDataMP { m_datas = [type, InstancingFixture.Type(2, kind: 0)], m_counts = [5, 3] };
        var levels = new GPUInstancingLevels();
        yield return new FuzzTarget("instancing-data",
            () => [GPUInstancingDataReader.Write(sample), GPUInstancingDataReader.Write(sample, compress: false), GPUInstancingDataReader.Write(new GPUInstancingDataMP())],
            input =>
            {
                var data = GPUInstancingDataReader.Read(input, "fuzz.bytes");
                if (data == null) return;
                foreach (var t in data.m_datas)
                    foreach (var item in t.m_items)
                        SceneObjLoader.BandWindow(item, t, levels);
            })
        { TestInputs = 1500, MaxLength = 4096, Tokens = [[0xdc, 0xff, 0xff], [0xca, 0x7f, 0x80, 0x00, 0x00], [0xc7, 0x00, 0x63]] };
    }
}

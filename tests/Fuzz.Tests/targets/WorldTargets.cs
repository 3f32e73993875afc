/*
 * Yields four fuzz targets that decode stored world data and then use the result as a lookup
 * would. Seeds are small sample objects written by the config classes' own Write or by
 * MessagePack, mostly beside an empty one, so mutation starts from well-formed input. A null from
 * a reader counts as a refusal and ends the run. The bodies compare nothing, so they surface only
 * exceptions from reading, Init or the lookups.
 */
using System.Numerics;
using Game.Config;
using Game.World;
using MessagePack;

namespace Fuzz.Tests.Targets;

/// <summary>The world's stored data: area outlines, block tables, the terrain visibility table and the big-object file, read the way the client reads them.</summary>
public sealed class WorldTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        var sample = new AreaData();
        // The lookup below at (100, 100) falls inside this outline and names the same scene, so
        // the unmutated seed can reach a hit.
        sample.areas.Add(new AreaData.AreaInfo { id = 1, sceneName = "world8192", polygon = { new(0, 0), new(300, 0), new(300, 200), new(0, 260) } });
        sample.areas.Add(new AreaData.AreaInfo { id = 2, sceneName = "field_baishidao", polygon = { new(-50, -50), new(-10, -60), new(-20, -5) } });
        yield return new FuzzTarget("area-data", () => [sample.Write(), new AreaData().Write()], input =>
        {
            var data = AreaData.Parse(input, "fuzz.json");
            if (data == null) return;
            var proxy = new AreaProxy();
            proxy.Init(data);
            proxy.GetAreaId(new Vector3(100, 0, 100), "world8192");
            // Both ids exist in the sample, but a mutated input may lack either.
            proxy.GetPoints([1, 2]);
        })
        { TestInputs = 1500, MaxLength = 4096, Tokens = ["\"areas\""u8.ToArray(), "\"polygon\""u8.ToArray(), "1e38"u8.ToArray(), "[["u8.ToArray()] };

        var blocks = new BigworldConfig { blockExist = { true, false, true }, baimo02Exist = [false, true], baimo03Exist = [true] };
        yield return new FuzzTarget("bigworld-config", () => [blocks.Write(), new BigworldConfig().Write()], input =>
        {
            var config = BigworldConfig.Parse(input, "fuzz.asset");
            config?.HasBlock(0, 1);
            // The sample table has a single entry, so these coordinates also try a lookup far from
            // the start.
            config?.HasBaimo03(64, 64);
        })
        { TestInputs = 1000, MaxLength = 4096, Tokens = ["true"u8.ToArray(), "false"u8.ToArray(), "\"blockExist\""u8.ToArray()] };

        var terrain = new TerrainVisibleTypeConfig();
        terrain.m_list.Add(new SceneVisibleTypeItem { m_id128 = [30, 31], m_visibleType = SceneVisibleType.UpShowDownHide });
        // The same id pair as the item above with another type, so Init meets a duplicate key, and
        // the lookup of (30, 31) asks for that very pair.
        terrain.m_list.Add(new SceneVisibleTypeItem { m_id128 = [30, 31], m_visibleType = SceneVisibleType.Normal });
        yield return new FuzzTarget("terrain-visible-config", () => [terrain.Write(), new TerrainVisibleTypeConfig().Write()], input =>
        {
            var config = TerrainVisibleTypeConfig.Parse(input, "fuzz.asset");
            if (config == null) return;
            config.Init();
            config.GetVisibleType(30, 31);
        })
        { TestInputs = 1500, MaxLength = 4096, Tokens = ["\"m_list\""u8.ToArray(), "\"m_id128\""u8.ToArray(), "\"m_visibleType\""u8.ToArray(), "\\uD800"u8.ToArray()] };

        // The second list ends in a null item, which the walk over the decoded file has to
        // tolerate.
        var bigObjects = new BigObjectConfig
        {
            m_items =
            {
                [3130] = [new BigObjectItem { m_path = "Assets/Res/art/scenes/bigobjects/bridge.tmpl", m_visibleType = 1 }],
                [3231] = [new BigObjectItem { m_path = "Assets/Res/art/scenes/bigobjects/bridge.tmpl" }, null!],
            },
        };
        // The same object under both option sets, so Decode is given each encoding.
        yield return new FuzzTarget("big-object-file", () =>
            [MessagePackSerializer.Serialize(bigObjects, ConfigSerializer.PlainOptions), MessagePackSerializer.Serialize(bigObjects, ConfigSerializer.Options)], input =>
        {
            var config = BigObjectManager.Decode(input, "fuzz.bytes");
            if (config?.m_items == null) return;
            // Lists, items and paths can each decode to null; reading the length touches every
            // path that is there.
            foreach (var (_, items) in config.m_items)
                foreach (var item in items ?? []) _ = item?.m_path?.Length;
        })
        { TestInputs = 1500, MaxLength = 4096 };
    }
}

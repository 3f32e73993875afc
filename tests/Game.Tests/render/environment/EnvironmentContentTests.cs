/*
 * Checks the committed content folder itself rather than made-up data, so a broken path or a
 * missing record in the repository fails here. Both tests point the static ConfigDataMP at
 * content/configs/mp, walk its records and resolve the sky, fog and effect paths against the
 * content folder. The load info is shared static state, so each test sets it before its first
 * table read and clears it in a finally block, even when an assertion throws.
 */
using CustomFog;
using Game.Config;
using Game.World;

namespace Game.Tests.Render.Environment;

/// <summary>The committed world's environment: every open-world area has its record, and what the records name exists.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EnvironmentContentTests
{
    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    [Fact]
    public void EveryAreaOfTheWorldHasALookOfItsOwnAndTheWeathersHaveTheirEffects()
    {
        using var host = new Engine.HeadlessHost();
        string folder = Path.Combine(Content, "configs", "mp") + "/";
        using var tables = new Game.Tests.Core.ConfigTableFixture(folder);
        ConfigDataMP.SetLoadInfo(folder, null, "", "chs");
        try
        {
            var areaFile = Path.Combine(Content, "Assets", "Res", "art", "scenes", "area", "world8192_area.asset");
            // Repeated ids are dropped, because the counts compared after the loop need one entry
            // per area.
            var areas = AreaData.Parse(File.ReadAllBytes(areaFile), areaFile)!.areas.Where(a => a.sceneName == "world8192").Select(a => a.id).Distinct().ToList();
            // Guards the loop below, which would pass without checking anything if the scene name
            // matched no area.
            Assert.True(areas.Count >= 4);
            var skies = new HashSet<string>();
            var fogs = new HashSet<string>();
            foreach (var id in areas)
            {
                var (record, found) = ConfigDataMP.GetworldConfig_Environment((uint)id);
                Assert.True(found, $"area {id} has no environment record");
                Assert.True(File.Exists(Path.Combine(Content, record.m_Skybox!)), record.m_Skybox);
                var fogPath = Path.Combine(Content, record.m_fogParam!);
                Assert.NotNull(FogData.Parse(File.ReadAllBytes(fogPath), fogPath));
                skies.Add(record.m_Skybox!);
                fogs.Add(record.m_fogParam!);
                // Weather type 0 skips the effect check. For another type, the first weather row
                // of that type leads to its effect row, and First throws when no row has the type.
                if (record.m_weatherType != 0)
                {
                    var weather = ConfigDataMP.weatherData_weatherDatas!.m_items.Values.First(w => w.m_weatherType == record.m_weatherType);
                    var (fx, hasFx) = ConfigDataMP.Getfx_fx(weather.m_weatherFx);
                    Assert.True(hasFx && File.Exists(Path.Combine(Content, fx.m_fileName!)), $"the weather of area {id} has no effect");
                }
            }
            // The sets drop repeats, so equal counts mean that no two areas share a sky or a fog:
            // four areas with three distinct skies would compare 4 with 3 and fail.
            Assert.Equal(areas.Count, skies.Count);
            Assert.Equal(areas.Count, fogs.Count);
            Assert.Contains(areas, id => ConfigDataMP.GetworldConfig_Environment((uint)id).record.m_weatherType == 1);
            Assert.True(File.Exists(Path.Combine(Content, FogManager.DefaultFogPath)));
        }
        finally
        {
            ConfigDataMP.SetLoadInfo(null, null, null, null);
        }
    }
    // Each map's own look, which the map source of the environment reads outside the open world: a fog that
    // parses, a sky that exists where one is named, the light's colours complete; the cave is darker than the world.
    [Fact]
    public void EveryMapHasItsOwnLightFogAndSky()
    {
        using var host = new Engine.HeadlessHost();
        string folder = Path.Combine(Content, "configs", "mp") + "/";
        using var tables = new Game.Tests.Core.ConfigTableFixture(folder);
        ConfigDataMP.SetLoadInfo(folder, null, "", "chs");
        try
        {
            var maps = ConfigDataMP.gamePlay_gamePlays!.m_items.Values.ToList();
            Assert.NotEmpty(maps);
            foreach (var map in maps)
            {
                Assert.True(map.m_LightIntensity > 0, $"map {map.m_Id} has no light");
                // A null array gives a null length, which differs from 3, so a missing colour
                // fails the assertion instead of throwing.
                foreach (var colour in new[] { map.m_AmbientColor, map.m_LightColor, map.m_characterMainLight, map.m_indirectLightTint })
                    Assert.Equal(3, colour?.Length);
                var fogPath = Path.Combine(Content, map.m_fogParam!);
                Assert.NotNull(FogData.Parse(File.ReadAllBytes(fogPath), fogPath));
                if (!string.IsNullOrEmpty(map.m_Skybox)) Assert.True(File.Exists(Path.Combine(Content, map.m_Skybox)), map.m_Skybox);
            }
            var (world, _) = ConfigDataMP.GetgamePlay_gamePlay(1);
            var (cave, _) = ConfigDataMP.GetgamePlay_gamePlay(2);
            // Map 1 is the open world and map 2 the cave. Darkness is judged by the sum of the
            // ambient channels and by the light's intensity, and both must be lower.
            Assert.True(cave.m_AmbientColor!.Sum() < world.m_AmbientColor!.Sum() && cave.m_LightIntensity < world.m_LightIntensity);
        }
        finally
        {
            ConfigDataMP.SetLoadInfo(null, null, null, null);
        }
    }
}

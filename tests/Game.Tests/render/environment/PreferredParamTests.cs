/*
 * Checks how the preferred environment bag is filled from the current weather, the area's own
 * weather and the area's record. The constructor builds an EnvironmentRig and runs two frames;
 * each bag test then changes the rig's weather, tables or player and creates a new bag, because a
 * bag holds what was in force when it was made. Later tests cover typed lookups in a bag,
 * replacement by self params, and the limits and parsing of FogData. A test that swaps a table
 * also clears the loaded configs before it builds its bag.
 */
using CustomFog;
using Engine;
using Game.Core;
using Game.Render.Environment;

namespace Game.Tests.Render.Environment;

/// <summary>The preferred bag: its four sources in order, first one wins, and missing records adding nothing.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PreferredParamTests : IDisposable
{
    private readonly EnvironmentRig m_rig;

    public PreferredParamTests()
    {
        GlobalState.ResetAll();
        m_rig = new EnvironmentRig();
        m_rig.Frames(2);
    }

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Scales bytes to the 0 to 1 range, so 51 becomes 0.2, the same scale that the colour rows
    /// further down expect.
    /// </summary>
    private static Color Rgb(int[] c) => new(c[0] / 255f, c[1] / 255f, c[2] / 255f);

    [Fact]
    public void TheCurrentWeatherSetsSkyFogAndLightAndOnlyTheCharacterLightComesFromTheArea()
    {
        // The weather must be set before the bag is created.
        m_rig.CurWeather = 1;
        var bag = EnvirmonmentParam.CreatePreferredParam();
        Assert.Equal("sky_rain", bag.GetSky());
        Assert.Equal("fog_area2", bag.GetFog()!.Name);
        Assert.Equal(Rgb(EnvironmentRig.Green), bag.GetData(EnvirmonmentParam.Type.LightColor, Color.Black));
        Assert.Equal(2f, bag.GetData(EnvirmonmentParam.Type.LightIntensity, 0f));
        Assert.Equal(501u, bag.GetData(EnvirmonmentParam.Type.WeatherFx, 0u));
        // The weather record's character light is never read; the area's is.
        Assert.Equal(Rgb(EnvironmentRig.Grey), bag.GetData(EnvirmonmentParam.Type.CharacterLightColor, Color.Black));
    }

    [Fact]
    public void AWeatherSearchWithoutAMatchTakesTheLastRecordOfTheTable()
    {
        m_rig.CurWeather = 3;
        var bag = EnvirmonmentParam.CreatePreferredParam();
        // 502 and "sky_mist" belong to the last weather record, which stands in because the search
        // for 3 finds nothing.
        Assert.Equal(502u, bag.GetData(EnvirmonmentParam.Type.WeatherFx, 0u));
        Assert.Equal("sky_mist", bag.GetSky());
    }

    [Fact]
    public void TheAreasOwnWeatherComesBeforeItsRecord()
    {
        // The key 1 is the area's id. The current weather is left alone, so the result can only
        // come from this entry.
        m_rig.AreaWeather[1] = 4;
        var bag = EnvirmonmentParam.CreatePreferredParam();
        Assert.Equal("sky_mist", bag.GetSky());
        Assert.Equal(502u, bag.GetData(EnvirmonmentParam.Type.WeatherFx, 0u));
    }

    [Fact]
    public void MissingRecordsAndAMissingAreaWeatherEntryMakeTheirSourceAddNothing()
    {
        // With the entries gone only the area's record is left: its sky is "west", and it gives no
        // weather effect.
        m_rig.AreaWeather.Clear();
        var bag = EnvirmonmentParam.CreatePreferredParam();
        Assert.Equal("west", bag.GetSky());
        Assert.False(bag.HasData(EnvirmonmentParam.Type.WeatherFx));

        // A map without a record: the map source adds nothing and the area still decides.
        Game.Entity.ViewEntityManager.Instance!.PlayerEntity = new Game.Net.Avatar { spaceNo = 7 };
        // On the rig's own map weather 1 gives "sky_rain", as the first test shows. With the
        // player in space 7 the same weather must have no effect.
        m_rig.CurWeather = 1;
        bag = EnvirmonmentParam.CreatePreferredParam();
        Assert.Equal("west", bag.GetSky());
    }

    [Theory]
    [InlineData(new[] { 10, 20 }, 1f, 1f, 1f, 1f)]
    [InlineData(new[] { 255, 0, 0 }, 1f, 0f, 0f, 1f)]
    [InlineData(new[] { 0, 0, 255, 51 }, 0f, 0f, 1f, 0.2f)]
    public void AColourArrayBecomesAColourAndTwoEntriesGiveWhite(int[] array, float r, float g, float b, float a)
    {
        // The new record carries the colour under test, no fog and an intensity of 0, so nothing
        // else in it can hide the result.
        m_rig.Tables.Keyed("worldConfig_Environment.txt", new() { [1] = EnvironmentRig.Area(1, "west", null, array, 0) });
        // Cleared after the swap and before the new bag, so that a record loaded during the
        // constructor's frames is not used in place of the new one.
        Game.Config.ConfigDataMP.ClearConfigs();
        var bag = EnvirmonmentParam.CreatePreferredParam();
        // Black is the default and no row expects it, so a missing key would fail. Two entries are
        // too few for a colour and give white; a fourth entry is the alpha, where 51 / 255 = 0.2.
        Assert.Equal(new Color(r, g, b, a), bag.GetData(EnvirmonmentParam.Type.LightColor, Color.Black));
        // An intensity of 0 leaves the key for a later source.
        Assert.False(bag.HasData(EnvirmonmentParam.Type.LightIntensity));
    }

    [Fact]
    public void AKeyHoldingAnotherTypeIsAnErrorAndAnAbsentKeyGivesTheDefault()
    {
        var bag = new EnvirmonmentParam();
        Assert.Equal(7f, bag.GetData(EnvirmonmentParam.Type.LightIntensity, 7f));
        bag.SetData(EnvirmonmentParam.Type.LightIntensity, "bright");
        // The default fixes the requested type as float. The key holds a string, and the lookup
        // throws instead of falling back to the default.
        Assert.Throws<InvalidCastException>(() => bag.GetData(EnvirmonmentParam.Type.LightIntensity, 0f));
    }

    [Fact]
    public void SelfParamsReplaceOnlyTheKeysTheBagHoldsAndIgnoreBadTexts()
    {
        // This record has a fog and an intensity of 2 but no light colour. That is why the light
        // colour "FF0000" passed below must be dropped while the intensity and the fog are
        // replaced.
        m_rig.Tables.Keyed("worldConfig_Environment.txt", new() { [1] = EnvironmentRig.Area(1, "west", EnvironmentRig.Fog1, null, 2) });
        Game.Config.ConfigDataMP.ClearConfigs();
        // The call below passes the bare name "fog_area2", so the rig's second fog is also stored
        // under the scene fog folder where that name can be found.
        m_rig.Assets["Assets/Res/art/scenes/fog/fog_area2.asset"] = m_rig.Assets[EnvironmentRig.Fog2];
        var bag = m_rig.Manager.CreateEnvironmentParamBySelfParams("FF0000", "0.25", "00FF00", "0000FF", "fog_area2");
        Assert.False(bag.HasData(EnvirmonmentParam.Type.LightColor));
        Assert.Equal(0.25f, bag.GetData(EnvirmonmentParam.Type.LightIntensity, 0f));
        Assert.Equal(new Color(0, 0, 1), bag.GetData(EnvirmonmentParam.Type.AmbientColor, Color.Black));
        Assert.Equal("fog_area2", bag.GetFog()!.Name);
        // None of these texts is usable: "lots" is no number, "zz" is no colour and the last one
        // is no plain asset name. The bag therefore keeps the record's intensity of 2 and its
        // first fog.
        bag = m_rig.Manager.CreateEnvironmentParamBySelfParams(null, "lots", "zz", null, "../../secret");
        Assert.Equal(2f, bag.GetData(EnvirmonmentParam.Type.LightIntensity, 0f));
        Assert.Equal("fog_area1", bag.GetFog()!.Name);
    }

    [Theory]
    [InlineData("m_DistanceFog_MaxDistance", 50f, 80f, 50f, 50f)]
    [InlineData("m_DistanceFog_MinDistance", -3f, 0f, 0f, 100f)]
    public void TheFogDistancesKeepTheirOrder(string field, float value, float startMin, float min, float max)
    {
        // The start value goes in through the parser, so the setter under test is the only one
        // that runs.
        var fog = FogData.Parse(System.Text.Encoding.UTF8.GetBytes($"{{\"m_DistanceFog_MinDistance\": {startMin}}}"), "f")!;
        if (field == "m_DistanceFog_MaxDistance") fog.DistanceFog_MaxDistance = value;
        else fog.DistanceFog_MinDistance = value;
        // In the first row the maximum is set to 50 under a minimum of 80, and the minimum is
        // pulled down to 50. In the second row the minimum of -3 is raised to 0 and the maximum
        // stays at 100.
        Assert.Equal((min, max), (fog.DistanceFog_MinDistance, fog.DistanceFog_MaxDistance));
    }

    [Fact]
    public void TheFogSettersKeepTheirRangesAndTheGradientsLastTexelIs127Over128()
    {
        var fog = new FogData { DistanceFog_MinDensity = 1.5f, SunFog_Pow = 0, HeightFog_ToneParam = 7 };
        // The density is capped at 1 and the power raised to 0.1, while the tone parameter keeps
        // its 7.
        Assert.Equal((1f, 0.1f, 7f), (fog.DistanceFog_MinDensity, fog.SunFog_Pow, fog.HeightFog_ToneParam));
        fog.m_DistanceFog_Gradient.ColorKeys = [new(Color.Black, 0), new(Color.White, 1)];
        var m = FogManager.Instance;
        // The fog has to be in force before the curve is baked, because the bake fills CurvePixels
        // from the current fog.
        m.SwitchToParams(fog, false);
        m.GetCurveTexture();
        Assert.Equal(Color.Black, m.CurvePixels[0]);
        // Texel i samples the gradient at i / 128, so the last one reads 127 / 128 = 0.992 and
        // never reaches the white key at 1.
        Assert.Equal(127f / 128f, m.CurvePixels[127].R, 5);
    }

    /// <summary>
    /// In order: a text where a number belongs, a root that is no object, an unknown field, a
    /// colour key of only two numbers, and text that breaks off. Each must give null, not an
    /// exception or a half-filled fog.
    /// </summary>
    [Theory]
    [InlineData("{\"m_DistanceFog_Pow\": \"x\"}")]
    [InlineData("[]")]
    [InlineData("{\"m_Unknown\": 1}")]
    [InlineData("{\"m_DistanceFog_Gradient\": {\"colorKeys\": [[1,2]]}}")]
    [InlineData("{")]
    public void ABrokenFogAssetIsRefused(string json) => Assert.Null(FogData.Parse(System.Text.Encoding.UTF8.GetBytes(json), "bad"));
}

/*
 * Tests the grass tile component from its byte records through to the grass objects it places. A
 * test builds a tile with GrassFixture, puts the target somewhere and calls Ready, then lets the
 * host step the tile or drives it with Sweep. Each sweep step takes one slice of the grid and
 * compares its cells with a pattern centred on the target, where 2 shows a cell, 1 leaves it as it
 * was and 0 hides it. Shown cells load their template later, so checks on an instance wait with
 * StepUntil. The switches, the pattern and the random numbers are static and shared by all tiles.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.World;
using static Game.Tests.World.GrassFixture;

namespace Game.Tests.World;

/// <summary>
/// The tests write statics such as GrassEnable and m_forceShow, so they sit in a collection, whose
/// tests xUnit does not run in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TerrainDetailDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no tile or terrain is carried over
    /// through this field. Only the two names given here have a template; any other path counts as
    /// missing.
    /// </summary>
    private readonly GrassFixture m_f = new("grass_a", "grass_b");

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// A draws its placement and size from the random numbers: width between 1 and 2, height
    /// between 3 and 5. B stays without them, so its position and scale can be compared exactly.
    /// </summary>
    private static readonly DetailTemplate A = new() { path = "grass_a", needRandom = true, minWidth = 1, maxWidth = 2, minHeight = 3, maxHeight = 5 };
    private static readonly DetailTemplate B = new() { path = "grass_b" };

    private static double Distance(int x, int z, int px, int pz) => Math.Sqrt((x - px) * (x - px) + (z - pz) * (z - pz));

    /// <summary>Runs <paramref name="steps"/> sweep steps by hand, the automatic ones switched off.</summary>
    private static void Sweep(TerrainDetailData tile, int steps = 32)
    {
        // The switch is static and is not turned back on here, so a test that has called Sweep
        // must go on sweeping by hand.
        TerrainDetailData.GrassEnable = false;
        // 32 steps of 512 cells make 16,384, the whole 128 × 128 grid, so the default count gives
        // each cell one turn.
        for (int i = 0; i < steps; i++)
        {
            tile.UpdateDistance();
            Assert.True(tile.CellsVisitedLastStep is 0 or 512);
        }
    }

    [Fact]
    public void CellRecordsDecodeByTheirSixBytesAndLaterRecordsWin()
    {
        // A record is x, z, the height in tenths as a signed 16-bit number with its low byte
        // first, then type and density. The bytes 0x7B 0x00 are 123, which gives 12.3.
        byte[] records =
        [
            3, 4, 0xF1, 0xFF, 1, 2,     // height −15 → −1.5
            3, 4, 0x7B, 0x00, 0, 1,     // the same cell again: replaces the first
            127, 0, 0x10, 0x27, 2, 255, // height 10000 → 1000
            200, 5, 0, 0, 0, 1,         // outside the grid: skipped
            9, 9, 0, 0, 0,              // a trailing partial record: ignored
        ];
        using var log = new LogCapture();
        var go = new SceneObject("_grass_1_1");
        // The object is inactive while the component is added, so detailDatas is already set when
        // activation lets the component read it.
        go.Activate(false);
        var tile = go.Add<TerrainDetailData>();
        tile.detailDatas = records;
        go.Activate(true);
        var a = tile.GetDetail(3, 4)!;
        Assert.Equal((12.3f, 0, 1), (a.y, a.type, a.desity));
        var b = tile.GetDetail(127, 0)!;
        Assert.Equal((1000f, 2, 255), (b.y, b.type, b.desity));
        Assert.Null(tile.GetDetail(9, 9));
        // 200 − 128 is 72: an x beyond the grid must not wrap round into another cell.
        Assert.Null(tile.GetDetail(72, 5));
        Assert.Single(log.Entries, e => e.Message.Contains("outside the 128 × 128 grid", StringComparison.Ordinal));
    }

    /// <summary>
    /// Heights are stored as whole tenths: 1.26 becomes 13 and reads back as 1.3, while −0.04
    /// becomes 0. 3276.7 is 32767 tenths, the largest value a signed 16-bit number holds.
    /// </summary>
    [Theory]
    [InlineData(1.26f, 1.3f)]
    [InlineData(-0.04f, 0f)]
    [InlineData(-7.55f, -7.6f)]
    [InlineData(3276.7f, 3276.7f)]
    public void TheWriterRoundsHeightsToOneDecimal(float y, float back)
    {
        var bytes = DetailInfo.Encode([new DetailInfo { x = 5, z = 6, y = y, type = 7, desity = 8 }]);
        Assert.Equal(6, bytes.Length);
        var d = DetailInfo.Decode(bytes);
        Assert.Equal((5, 6, 7, 8), (d.x, d.z, d.type, d.desity));
        Assert.Equal(back, d.y, 4);
    }

    [Fact]
    public void TheShowPatternIsFullNearTheCentreEmptyFromFiftyAndTheSweepOrderIsAPermutation()
    {
        // The pattern is 100 × 100 with the target at (50, 50), so its indices are a cell's offset
        // from the target plus 50.
        var p = TerrainDetailData.m_showArray;
        int twos = 0, ones = 0;
        for (int e = 0; e < 100; e++)
            for (int f = 0; f < 100; f++)
            {
                double r = Distance(e, f, 50, 50);
                if (r <= 10) Assert.Equal(2, p[e, f]);
                if (r >= 50) Assert.Equal(0, p[e, f]);
                if (r < 50) Assert.InRange(p[e, f], 1, 2);
                // The range check above leaves only 1 and 2 inside radius 50, so whatever is not 2
                // here counts as a 1.
                if (r is > 30 and < 50) { if (p[e, f] == 2) twos++; else ones++; }
            }
        Assert.True(twos > 0 && ones > twos, $"the dither thins out towards the edge ({twos} shown, {ones} kept)");
        // Sorted, the order must give 0 to 127 once each; a repeated value would mean another one
        // is left out and its cells never get a turn.
        Assert.Equal(Enumerable.Range(0, 128), TerrainDetailData.m_randomArray.Order());
    }

    [Fact]
    public void After32StepsAroundAStandingPlayerEveryNearCellIsShownAndNoFarOne()
    {
        var tile = m_f.Tile(FullGrid(), [Group(A)]);
        m_f.TargetAt(64, 64);
        m_f.Ready(tile);
        Sweep(tile);
        for (int x = 0; x < 128; x++)
            for (int z = 0; z < 128; z++)
            {
                // Cells between 10 and 50 away are not checked, because the pattern may hold 1
                // there and a 1 does not show a cell that was hidden.
                double r = Distance(x, z, 64, 64);
                if (r <= 10) Assert.True(tile.IsShown(x, z), $"({x}, {z}) near");
                if (r >= 50) Assert.False(tile.IsShown(x, z), $"({x}, {z}) far");
            }
    }

    [Fact]
    public void EverySweepStepVisitsOneSliceOf512Cells()
    {
        var tile = m_f.Tile(FullGrid(), [Group(A)]);
        m_f.TargetAt(64, 64);
        m_f.Ready(tile);
        var slices = new HashSet<int>();
        int most = 0;
        // 64 frames are two rounds of the 32 slices, which leaves room for frames that visit
        // nothing. The maximum is kept for the same reason: it must reach 512 and never pass it.
        for (int frame = 0; frame < 64; frame++)
        {
            m_f.Host.Step();
            most = Math.Max(most, tile.CellsVisitedLastStep);
            slices.Add(tile.LoopIndex);
        }
        Assert.Equal(512, most);
        Assert.Equal(32, slices.Count);
    }

    [Fact]
    public void WalkingAwayKeepsCellsWhereThePatternSaysOneAndHidesThemWhereItSaysZero()
    {
        var tile = m_f.Tile(FullGrid(), [Group(A)]);
        m_f.TargetAt(64, 64);
        m_f.Ready(tile);
        Sweep(tile);
        // A shown cell, and a player position from which the pattern says 1 at that cell.
        var (cx, cz) = (64, 64);
        // The pattern index is cell − player + 50, solved here for the player. An entry at e = 80
        // would put the player at x = 64 − 80 + 50 = 34, 30 units from the cell.
        var (px, pz) = Enumerable.Range(0, 100).SelectMany(e => Enumerable.Range(0, 100).Select(f => (e, f)))
            .Where(ef => TerrainDetailData.m_showArray[ef.e, ef.f] == 1)
            .Select(ef => (cx - ef.e + 50, cz - ef.f + 50)).First();
        m_f.TargetAt(px + 0.5f, pz + 0.5f);
        Sweep(tile);
        // The cell is still shown only because the first sweep showed it; the 1 found in this
        // sweep changes nothing.
        Assert.True(tile.IsShown(cx, cz));
        // From 60 units away the index is 64 − 124 + 50 = −10, off the pattern, which has to count
        // as hidden.
        m_f.TargetAt(cx + 60, cz);
        Sweep(tile);
        Assert.False(tile.IsShown(cx, cz));
        Assert.False(tile.GetDetail(cx, cz)!.Show);
    }

    [Fact]
    public void HidingGrassHidesEveryShownCellAtTheNextStepAndShowingLetsThemBack()
    {
        var cells = FullGrid();
        var tile = m_f.Tile(cells, [Group(B)]);
        m_f.TargetAt(64, 64);
        m_f.Ready(tile);
        Assert.True(m_f.Host.StepUntil(() => tile.GetDetail(64, 64)!.instance?.SelfActive == true, 200));

        EventMgr.Instance.SendEvent(EventDef.EVENT_HIDE_GRASS, []);
        m_f.Host.Step(2);
        for (int x = 0; x < 128; x++)
            for (int z = 0; z < 128; z++)
            {
                Assert.False(tile.IsShown(x, z));
                // NotEqual(true, …) accepts both an inactive instance and a null one, since many
                // cells have not loaded anything yet.
                Assert.NotEqual(true, tile.GetDetail(x, z)!.instance?.SelfActive);
            }
        // Loads that finish while hidden stay inactive.
        m_f.Host.Step(30);
        Assert.All(Enumerable.Range(0, 128), x => Assert.NotEqual(true, tile.GetDetail(x, 64)!.instance?.SelfActive));

        EventMgr.Instance.SendEvent(EventDef.EVENT_SHOW_GRASS, []);
        // 40 steps are more than one round of 32 slices, so the cell's turn is sure to come within
        // the limit.
        Assert.True(m_f.Host.StepUntil(() => tile.GetDetail(64, 64)!.instance?.SelfActive == true, 40));
    }

    [Fact]
    public void ForcedShowingShowsEveryGrassCellWithinOneSweepEvenFromFarOff()
    {
        var cells = FullGrid().Where(c => (c.x + c.z) % 3 == 0).ToList();
        var tile = m_f.Tile(cells, [Group(A)]);
        m_f.TargetAt(64, 64);
        m_f.Ready(tile);
        TerrainDetailData.m_forceShow = true;
        // The target is 72 units past the tile in x and 90 in z. Every cell is beyond the
        // pattern's radius of 50, but the tile is still within the 100 units where forced showing
        // holds.
        m_f.TargetAt(200, -90);
        Sweep(tile);
        foreach (var c in cells) Assert.True(tile.IsShown(c.x, c.z));
        m_f.TargetAt(229.5f, 0);    // more than 100 cells beyond the tile: everything goes
        // One step is given in place of a full round, so the hiding may not wait for the 32 slices
        // to pass.
        Sweep(tile, 1);
        Assert.False(tile.IsShown(cells[0].x, cells[0].z));
    }

    [Fact]
    public void ADensityAboveTheGroupsCountTakesTheFirstTemplateAndPlacesItThatManyTimes()
    {
        // Density 3 exceeds the single template in the group, so it cannot pick one and serves as
        // the number of placements instead.
        var tile = m_f.Tile([new DetailInfo { x = 10, z = 20, y = 1.5f, type = 0, desity = 3 }], [Group(A)]);
        m_f.TargetAt(10, 20);
        m_f.Ready(tile);
        Assert.True(m_f.Host.StepUntil(() => tile.GetDetail(10, 20)!.instance != null, 60));
        var r = TerrainDetailData.SharedRandoms;
        var t = tile.GetDetail(10, 20)!.instance!.Transform;
        // Three runs of six numbers; the last run's numbers stand.
        Assert.Equal(new Vector3(10 + r[12] - 0.5f, 1.5f, 20 + r[13] - 0.5f), t.LocalPosition);
        // Each scale is min + random × (max − min): the height runs from 3 to 5, hence the factor
        // 2, and the width and depth from 1 to 2.
        Assert.Equal(new Vector3(1 + r[14], 3 + r[15] * 2, 1 + r[16]), t.LocalScale);
        Assert.Equal(360 * r[17], (t.LocalEulerAngles.Y + 360) % 360, 2);
        Assert.Same(tile.Transform, t.Parent);
        // Three placements of six numbers use up r[0] to r[17], so the tile's next number must be
        // r[18].
        Assert.Equal(r[18], tile.NextRandom);
    }

    [Fact]
    public void TilesShareTheNumbersButKeepTheirOwnCursors()
    {
        var one = m_f.Tile([], [], "_grass_1_1");
        var two = m_f.Tile([], [], "_grass_1_2");
        m_f.Host.Step();
        var r = TerrainDetailData.SharedRandoms;
        Assert.Equal(128, r.Count);
        Assert.All(r, v => Assert.InRange(v, 0f, 1f));
        // Reading NextRandom moves the tile's cursor on, so two reads give r[0] and r[1]. The
        // other tile still starts at r[0].
        Assert.Equal((r[0], r[1]), (one.NextRandom, one.NextRandom));
        Assert.Equal(r[0], two.NextRandom);
    }

    [Fact]
    public void GrassOfOneTemplateSharesOneMaterialCopyWithTheTilesBaseMapAndLightMap()
    {
        var tile = m_f.Tile([new DetailInfo { x = 60, z = 60, type = 0, desity = 1 }, new DetailInfo { x = 61, z = 60, type = 0, desity = 1 }], [Group(B)]);
        m_f.TargetAt(60, 60);
        m_f.Ready(tile);
        Assert.True(m_f.Host.StepUntil(() => tile.GetDetail(60, 60)!.instance != null && tile.GetDetail(61, 60)!.instance != null, 60));
        // Two cells use the template but the table holds one entry, so the second cell must have
        // taken the first one's copy.
        var copy = Assert.Single(tile.SharedMaterials).Value;
        Assert.Equal(GrassFixture.BaseMapPath, tile.AssetName);
        Assert.Same(tile.BaseMap, copy.GetTexture("_BaseMap"));
        Assert.Same(m_f.LightMap, copy.GetTexture("_LightMap"));
        // The vector is the area a map covers: smallest x, smallest z, width, depth. An ordinary
        // tile uses its own 128 × 128 area for both maps.
        Assert.Equal(new Vector4(0, 0, 128, 128), copy.GetVector("_IndexForLightmap"));
        Assert.Equal(new Vector4(0, 0, 128, 128), copy.GetVector("_IndexForBasemap"));
        Assert.Equal(m_f.Terrain.LightmapScaleOffset, copy.GetVector("_LightMapUV"));
        Assert.Equal(new Vector4(0, 1, 0, 1), copy.GetVector("_VertUVForLightmap"));
        Assert.Same(copy, tile.GetDetail(60, 60)!.instance!.Get<MeshRenderer>()!.SharedMaterial);
        Assert.Same(copy, tile.GetDetail(61, 60)!.instance!.Get<MeshRenderer>()!.SharedMaterial);
        // Without needRandom the cell stands on its grid point with the template's own scale.
        Assert.Equal(new Vector3(60, 0, 60), tile.GetDetail(60, 60)!.instance!.Transform.LocalPosition);
    }

    [Fact]
    public void AMissingGrassTemplateIsLoggedOnceAndNeverAskedForAgain()
    {
        var missing = new DetailTemplate { path = "grass_gone" };
        // The cells lie at x = 60 to 64, at most 2 units from the target, where the pattern is
        // always 2, so all five ask for the template.
        var cells = Enumerable.Range(0, 5).Select(i => new DetailInfo { x = 60 + i, z = 60, type = 0, desity = 1 }).ToList();
        using var log = new LogCapture();
        var tile = m_f.Tile(cells, [Group(missing)]);
        m_f.TargetAt(62, 60);
        m_f.Ready(tile);
        m_f.Host.Step(80);
        Assert.Single(log.Errors, e => e.Contains("no asset [Assets/Res/art/scenes/grass/template/grass_gone.tmpl]", StringComparison.Ordinal));
        // After 80 frames the count is still five: a failed load is not taken off it, and no cell
        // has added a second one.
        Assert.Equal(5, tile.LoadsInFlight);
        Assert.All(cells, c => Assert.Null(tile.GetDetail(c.x, c.z)!.instance));
    }

    [Theory]
    [InlineData(9, 0, 1)]      // type out of range
    [InlineData(0, 0, 0)]      // density 0
    [InlineData(1, 1, 1)]      // an empty group
    public void CellsWithoutATemplateGrowNothing(int type, int density, int _)
    {
        var tile = m_f.Tile([new DetailInfo { x = 64, z = 64, type = type, desity = density }], [Group(B), Group()]);
        m_f.TargetAt(64, 64);
        m_f.Ready(tile);
        m_f.Host.Step(10);
        Assert.Equal(0, tile.LoadsInFlight);
        Assert.Null(tile.GetDetail(64, 64)!.instance);
    }

    [Fact]
    public void ATileWhoseTerrainHasNoLightMapShowsNoGrassUntilItGetsOne()
    {
        m_f.Terrain.LightmapIndex = 5;
        var tile = m_f.Tile(FullGrid(), [Group(B)]);
        m_f.TargetAt(64, 64);
        m_f.Host.Step(20);
        Assert.False(tile.GrassProcessor!.Initialized());
        // The sweep does not run at all while the processor is uninitialised, so not even a slice
        // is visited.
        Assert.Equal(0, tile.CellsVisitedLastStep);
        m_f.Terrain.LightmapIndex = 1;
        m_f.Ready(tile);
    }

    /// <summary>
    /// Both marks count only when found past index 0: "override" makes the tile an island, and
    /// "39_45" makes that island the main one. Without "override", "39_45" has no effect.
    /// </summary>
    [Theory]
    [InlineData("_grass_39_45override", true, true)]
    [InlineData("_grass_40_45override", true, false)]
    [InlineData("39_45override", true, false)]     // "39_45" at index 0 is not the main island
    [InlineData("override_39_45", false, false)]   // "override" at index 0 is no island
    [InlineData("_grass_39_45", false, false)]
    public void TheTileNameChoosesTheIslandProcessor(string name, bool island, bool main)
    {
        var tile = m_f.Tile([], [], name);
        m_f.Host.Step();
        Assert.Equal(island, tile.IsAirisland);
        Assert.Equal(island, tile.GrassProcessor is AirislandGrassProcessor);
        if (tile.GrassProcessor is AirislandGrassProcessor p) Assert.Equal(main, p.IsMainIsland);
    }

    [Fact]
    public void IslandTilesSampleTheMainIslandsTerrainLightMap()
    {
        var terrainRoot = new SceneObject("Terrain", new SceneObject("baimo02", m_f.Block).Transform);
        var island = new SceneObject("island", terrainRoot.Transform).Add<MeshRenderer>();
        // Two corners are enough to give the mesh bounds of −100 to 100 in x and −50 to 50 in z,
        // from which the light-map area below is derived.
        island.SharedMesh = new Mesh("island") { Vertices = [new Vector3(-100, 0, -50), new Vector3(100, 0, 50)] };
        island.LightmapIndex = 0;
        var main = m_f.Tile(FullGrid(), [Group(B)], "_grass_39_45override");
        var other = m_f.Tile(FullGrid(), [Group(B)], "_grass_40_45override");
        m_f.TargetAt(64, 64);
        // Their base maps are absent here, so they grow nothing; the light-map steps run all the same.
        Assert.True(m_f.Host.StepUntil(() => main.GrassProcessor?.Initialized() == true && other.GrassProcessor?.Initialized() == true, 10));
        // With no grass grown there is no shared material to inspect, so the processor writes its
        // values into a bare one.
        var mat = new Material(null, "probe");
        other.GrassProcessor!.RefreshGrassMatInfo(mat);
        Assert.Same(LightmapTable.At(0)!.Color, other.GrassProcessor.LightMap);
        // The light-map area comes from the island mesh, 200 wide and 100 deep from (−100, −50),
        // while the base map keeps the tile's own square.
        Assert.Equal(new Vector4(-100, -50, 200, 100), mat.GetVector("_IndexForLightmap"));
        Assert.Equal(new Vector4(0, 0, 128, 128), mat.GetVector("_IndexForBasemap"));
        Assert.Equal(new Vector4(0.49499f, 0.841683f, 0.164329f, 0.705411f), mat.GetVector("_VertUVForLightmap"));
    }
}

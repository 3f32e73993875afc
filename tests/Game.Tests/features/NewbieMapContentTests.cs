using System.Numerics;
using System.Text.Json;
using ContentGen;
using ContentGen.World;
using Engine;
using Game.Tests.Net.World;
using Game.Tests.Ui;

namespace Game.Tests.Features;

/// <summary>
/// The newbie map as shipped: its files are what the generator makes, the tables name the map, its scene, its point
/// and the explored variable the loopback server uses, and the player can walk on the map's nav data from where the
/// server puts it to the point.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NewbieMapContentTests
{
    private static JsonElement Rows(string table)
    {
        var path = Path.Combine(UiContentTests.Content(), "..", "tools", "TableTool", "rows", table + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void TheCommittedMapIsWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("newbie")!.Generate(output);
        Assert.Contains(NewbieFamily.ScenePath, output.Files.Keys);
        Assert.Contains(NewbieFamily.MapEntityFile("chs"), output.Files.Keys);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(UiContentTests.Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- newbie`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        }
    }

    [Fact]
    public void TheTablesNameTheMapItsSceneAndItsPointAsTheServerUsesThem()
    {
        var plunder = Rows("plunder_set");
        Assert.Equal(NewbieFamily.MapId.ToString(System.Globalization.CultureInfo.InvariantCulture), plunder.GetProperty("strings").GetProperty("xsLingqiPoint_spaceNo").GetString());
        Assert.Equal(NewbieFamily.PointCustomId, plunder.GetProperty("strings").GetProperty("xsLingqiPoint_customName").GetString());
        Assert.Equal(ReikiCast.NewbieVariable, plunder.GetProperty("uints").GetProperty("xsLingqiPoint_value").GetInt64());
        Assert.Equal(NewbieFamily.MapId, ReikiCast.NewbieSpace);
        Assert.Equal("spaces/" + NewbieFamily.SceneName, ReikiCast.NewbieMapping);

        var map = Assert.Single(Rows("gamePlay_gamePlay").EnumerateArray(), r => r.GetProperty("m_Id").GetUInt32() == NewbieFamily.MapId);
        Assert.Equal(NewbieFamily.SceneName, map.GetProperty("m_sceneRes").GetString());
        // A field map of its own: a line space, not the open world's main city, a dungeon or a home.
        Assert.Equal(((int)Game.Util.GameSceneType.ST_In_Line, 0), (map.GetProperty("m_type").GetInt32(), map.GetProperty("m_subType").GetInt32()));
    }

    [Fact]
    public void ThePlayerWalksFromWhereTheServerPutsItToThePoint()
    {
        Assert.Equal(NewbieFamily.Start, ReikiCast.NewbieStart);
        Assert.Equal(0, NewbieFamily.Ground(NewbieFamily.Start.X, NewbieFamily.Start.Z));
        Assert.Equal(0, NewbieFamily.Ground(NewbieFamily.Middle.X, NewbieFamily.Middle.Z));
        Assert.True(NewbieFamily.Ground(4, 4) > 3, "the valley has no rim");

        var data = NavMeshFile.Read(File.ReadAllBytes(Path.Combine(UiContentTests.Content(), NewbieFamily.NavPath)), NewbieFamily.NavPath);
        Assert.NotNull(data);
        using var host = new HeadlessHost();
        var handle = NavMesh.Add(data!);
        try
        {
            var path = new NavPath();
            Assert.True(NavMesh.FindPath(NewbieFamily.Start, NewbieFamily.Middle, NavAreas.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.InRange(path.Length, 11.5f, 14);
        }
        finally
        {
            NavMesh.Remove(handle);
        }
    }
}

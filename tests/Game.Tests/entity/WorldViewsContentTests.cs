using ContentGen;
using Game.Config;
using Game.Config.Readers.Own;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>
/// The committed bodies and patrol NPCs: the generated models are what the generator makes today, and the sample
/// patrol file places its NPCs at the open world's start with models that exist.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldViewsContentTests
{
    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "LoadingConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    private static string Configs => Path.Combine(Content(), "configs", "mp") + "/";

    [Fact]
    public void TheCommittedModelsAreWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("worldviews")!.Generate(output);
        Assert.NotEmpty(output.Files);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- worldviews`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        }
    }

    [Theory]
    [InlineData("chs")]
    [InlineData("en")]
    public void TheSamplePatrolNpcsStandAtTheOpenWorldsStartWithModelsThatExist(string language)
    {
        var data = ClientNPCDataFile.Read(File.ReadAllBytes(Configs + language + "/" + ClientNPCDataFile.FileName));
        Assert.Contains(data.idleList, i => !string.IsNullOrEmpty(i.LeisureAnim) && ClientNPCData.FindItem(data.messageActionlist, i.Id) != null);
        Assert.Contains(data.loopMoveList, l => l.Points!.Count == 3);
        Assert.NotEmpty(data.randomMoveList);
        Assert.NotEmpty(data.distanceTriggerList);
        var npcs = MessagePackSerializer.Deserialize<NPC_NPCs>(File.ReadAllBytes(Configs + language + "/NPC_NPC.txt"), ConfigSerializer.Options);
        var map = new ConfigDataMPMap();
        map.SetLoadInfo(Configs, null, "", language);
        foreach (var b in data.baselist)
        {
            Assert.Contains(1u, b.MapId);
            var row = npcs.m_items[(uint)b.NPCId];
            Assert.True(File.Exists(Path.Combine(Content(), row.m_resource!)), $"NPC {b.NPCId}'s model {row.m_resource} is not in the content");
        }
        foreach (var spot in data.idleList.Select(i => i.MapEntityId).Concat(data.randomMoveList.Select(r => r.MapEntityId)))
        {
            var e = map.GetMapEntity(1, spot);
            Assert.True(ClientPatrolNPCConfigManager.IsActNpc(e), $"map entity {spot} is no act-NPC point");
            Assert.InRange(e!.Position.X, 3750, 3850);
            Assert.InRange(e.Position.Z, 3750, 3850);
        }
    }
}

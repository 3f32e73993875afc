/*
 * Checks the content folder on disk against the code that generates and reads it. Content locates
 * that folder from the test binary's directory, and the tests resolve their paths through it. One
 * test regenerates two families in memory and compares bytes, one cross-checks the patrol file
 * with the NPC table and the map, and one follows a monster's ids from table rows to template,
 * model and materials. That last test loads tables into the static ConfigDataMP, so it clears them
 * before and after.
 */
using ContentGen;
using Game.Config;
using Game.Config.Readers.Own;
using Game.Entity;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>
/// The committed bodies and patrol NPCs: the generated models are what the generator makes today, and the sample
/// patrol file places its NPCs at the open world's start with models that exist.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldViewsContentTests
{
    /// <summary>
    /// Climbs from the binary's directory to the first parent holding content/LoadingConfig.json.
    /// Asking for that file keeps an unrelated folder named content from being taken; reaching the
    /// drive's root without a match throws.
    /// </summary>
    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "LoadingConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The trailing slash matters: callers append the language directly, and SetLoadInfo receives
    /// this string as it is.
    /// </summary>
    private static string Configs => Path.Combine(Content(), "configs", "mp") + "/";

    [Theory]
    [InlineData("worldviews")]
    [InlineData("monsters")]
    public void TheCommittedModelsAreWhatTheGeneratorMakes(string family)
    {
        var output = new OutputSet();
        Families.Find(family)!.Generate(output);
        // Without this check a family that produced nothing would pass, because the loop below
        // would have nothing to compare.
        Assert.NotEmpty(output.Files);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- {family}`");
            // The comparison is byte for byte, so a change in the generator's output needs the
            // regenerated files committed with it.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        }
    }

    [Theory]
    [InlineData("chs")]
    [InlineData("en")]
    public void TheSamplePatrolNpcsStandAtTheOpenWorldsStartWithModelsThatExist(string language)
    {
        var data = ClientNPCDataFile.Read(File.ReadAllBytes(Configs + language + "/" + ClientNPCDataFile.FileName));
        // One entry has to meet both conditions: a leisure animation, and a message action filed
        // under the same id.
        Assert.Contains(data.idleList, i => !string.IsNullOrEmpty(i.LeisureAnim) && ClientNPCData.FindItem(data.messageActionlist, i.Id) != null);
        Assert.Contains(data.loopMoveList, l => l.Points!.Count == 3);
        Assert.NotEmpty(data.randomMoveList);
        Assert.NotEmpty(data.distanceTriggerList);
        var npcs = MessagePackSerializer.Deserialize<NPC_NPCs>(File.ReadAllBytes(Configs + language + "/NPC_NPC.txt"), ConfigSerializer.Options);
        var map = new ConfigDataMPMap();
        map.SetLoadInfo(Configs, null, "", language);
        foreach (var b in data.baselist)
        {
            // Map 1 is also the map in which the spots are looked up below.
            Assert.Contains(1u, b.MapId);
            var row = npcs.m_items[(uint)b.NPCId];
            Assert.True(File.Exists(Path.Combine(Content(), row.m_resource!)), $"NPC {b.NPCId}'s model {row.m_resource} is not in the content");
        }
        // Idle and random-move entries name a map entity as their spot, so these two lists are
        // joined and resolved through the map.
        foreach (var spot in data.idleList.Select(i => i.MapEntityId).Concat(data.randomMoveList.Select(r => r.MapEntityId)))
        {
            var e = map.GetMapEntity(1, spot);
            Assert.True(ClientPatrolNPCConfigManager.IsActNpc(e), $"map entity {spot} is no act-NPC point");
            // Together the two ranges form a square of 100 units centred on (3800, 3800); height
            // is not checked.
            Assert.InRange(e!.Position.X, 3750, 3850);
            Assert.InRange(e.Position.Z, 3750, 3850);
        }
    }
    /// <summary>
    /// The born and boss monsters of the sample tables: each names a committed template whose model carries the
    /// far and near levels as top nodes, the effect node and the clips the tables name, and each of its materials
    /// has the dead and soul replacements the views build paths for; the stone material exists.
    /// </summary>
    [Theory]
    [InlineData(2003u)]
    [InlineData(2004u)]
    public void AMonstersTemplateHasTheLevelsClipsAndMaterialsItsRowsName(uint creepId)
    {
        // ConfigDataMP is static, so tables an earlier test loaded are dropped before this folder
        // is set.
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(Configs, null, "", "chs");
        try
        {
            // The creep row names a resource row, and that row's path plus .tmpl is the template
            // under content.
            var creep = ConfigDataMP.creep_bases!.Getcreep_base(creepId).record;
            var res = ConfigDataMP.modelRes_monsterRess!.GetmodelRes_monsterRes(creep.m_resource).record;
            string template = Path.Combine(Content(), res.m_resourcePath + ".tmpl");
            Assert.True(File.Exists(template), template);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(template));
            // Only the root's first component is read, so the one holding m_model and m_material
            // has to stay first in the template. GetProperty throws when a name is missing, which
            // fails the test too.
            var fields = doc.RootElement.GetProperty("root").GetProperty("components")[0].GetProperty("fields");
            string modelPath = fields.GetProperty("m_model").GetProperty("asset").GetString()!;
            string materialPath = fields.GetProperty("m_material").GetProperty("asset").GetString()!;
            var model = Engine.ModelFile.Decode(modelPath, File.ReadAllBytes(Path.Combine(Content(), modelPath)), out var error);
            Assert.True(model != null, error);
            // A negative parent index marks a top node; a level nested under another node would
            // not be found here.
            var top = model.Nodes.Where(n => n.Parent < 0).Select(n => n.Name).ToList();
            Assert.Contains("lod0", top);
            Assert.Contains("lod1", top);
            // Triangles holds three indices per triangle, so 900 indices count as 300. Single also
            // fails when two nodes share the level's name.
            int near = model.Nodes.Single(n => n.Name == "lod0").Mesh!.Triangles.Length / 3;
            int far = model.Nodes.Single(n => n.Name == "lod1").Mesh!.Triangles.Length / 3;
            Assert.InRange(near, 250, 350);
            // The far level must have at least one triangle and fewer than the near one.
            Assert.InRange(far, 1, near - 1);
            Assert.Contains(model.Nodes, n => n.Name == "fx_node");
            var clips = model.Clips.Select(c => c.Name).ToList();
            Assert.Contains("birth", clips);
            // This clip name and the two below come from the tables, so renaming one there
            // requires a model with a clip of that name.
            Assert.Contains(ConfigDataMP.Getspeel_set()!.GetstringVal("beCatchedAnimation"), clips);
            Assert.Contains(ConfigDataMP.GethomeDefence_common()!.GetstringVal("petrifiedStateAnimation"), clips);
            Assert.Contains(ConfigDataMP.GethomeDefence_common()!.GetstringVal("shadowAnimation"), clips);
            string material = Path.GetFileNameWithoutExtension(materialPath);
            foreach (bool soul in new[] { false, true })
            {
                // The path is built from the creep's resource and the bare name of the template's
                // material, so renaming that material means renaming both replacements.
                string replacement = ViewMonster.ReplacementPath(creep.m_resource!, material, soul);
                Assert.True(File.Exists(Path.Combine(Content(), replacement)), replacement);
            }
            string stone = ConfigDataMP.Getcreep_set()!.GetstringVal("mat_petrifiedState")!;
            Assert.True(File.Exists(Path.Combine(Content(), stone)), stone);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit these tables or
            // this folder.
            ConfigDataMP.ClearConfigs();
            ConfigDataMP.SetLoadInfo(null, null, null, null);
        }
    }
}

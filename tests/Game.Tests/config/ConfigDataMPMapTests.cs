/*
 * Reads dungeon entities and their category index from real files through ConfigDataMPMap, and
 * nested task templates through ConfigDataMPTask. The constructor writes two dungeons, 7000 and
 * the big world, which is looked up under id 1. The load hook counts the files read, and that
 * count is how the tests see caching. Lookups that share one result list or run at the same time
 * are covered too.
 */
using System.Numerics;
using Game.Config;

namespace Game.Tests.Config;

public sealed class ConfigDataMPMapTests : IDisposable
{
    private readonly ConfigFixture m_files = new();
    private readonly ConfigDataMPMap m_map = new();
    /// <summary>
    /// Raised by the load hook, atomically because one test looks up from several threads.
    /// </summary>
    private int m_reads;

    public ConfigDataMPMapTests()
    {
        m_map.SetLoadInfo(m_files.LoadPath, b => { Interlocked.Increment(ref m_reads); return b; }, "", "chs");
        WriteDungeon("dun_7000.txt", "dun_category_7000.txt", 5, 6, 8);
        WriteDungeon("dun_bigWorld.txt", "dun_category_bigWorld.txt", 1);
    }

    public void Dispose() => m_files.Dispose();

    private void WriteDungeon(string entities, string categories, params int[] ids)
    {
        var collection = new MapEntityCollection { m_mapEntities = new() };
        // Odd ids become NPCs and even ones teleporters, and X equals the id, so a wrong entity
        // shows in its position.
        foreach (int id in ids)
            collection.m_mapEntities[id] = new MapEntity { ID = id, ClassName = id % 2 == 0 ? "Teleporter" : "NPC", CustomID = "actNpc", Position = new Vector3(id, 0, 1) };
        m_files.Write("chs/" + entities, ConfigFixture.Plain(collection));
        // The teleporter list is out of order and names 99, which no dungeon here contains; the
        // category test relies on both.
        var index = new MapEntityCategoryCollection
        {
            m_mapEntities = new() { ["Teleporter"] = [8, 99, 6], ["NPC"] = ids.Where(i => i % 2 == 1).ToList() },
        };
        m_files.Write("chs/" + categories, ConfigFixture.Plain(index));
    }

    [Fact]
    public void ADungeonFileIsReadOnceForTwoLookups()
    {
        var first = m_map.GetMapEntity(7000, 5);
        Assert.Same(first, m_map.GetMapEntity(7000, 5));
        // Id 4 is not in the file. Such a miss must not cause another read, so the count is
        // checked after it, but before the big world lookup opens a second file.
        Assert.Null(m_map.GetMapEntity(7000, 4));
        Assert.Equal(1, m_reads);
        Assert.Equal(new Vector3(5, 0, 1), first!.Position);
        Assert.Equal("actNpc", m_map.GetMapEntity(1, 1)!.CustomID);
    }

    [Fact]
    public void CategoryLookupsKeepIndexOrderSkipMissingIdsAndShareOneResultList()
    {
        var teleporters = m_map.GetMapEntitiesByCategory(7000, "Teleporter");
        // The index says 8, 99, 6: its order is kept and the unknown 99 is left out. The ids have
        // to be checked before the next lookup, which refills the same list.
        Assert.Equal([8, 6], teleporters.Select(e => e.ID));
        var npcs = m_map.GetMapEntitiesByCategory(7000, "NPC");
        Assert.Same(teleporters, npcs);
        Assert.Equal([5], npcs.Select(e => e.ID));
        // Unknown categories share one list even across dungeons, so a caller must not add to it.
        Assert.Same(m_map.GetMapEntityIDsByCategory(7000, "Nope"), m_map.GetMapEntityIDsByCategory(1, "Other"));
        Assert.Empty(m_map.GetMapEntityIDsByCategory(7000, null));
    }

    [Fact]
    public void AMissingDungeonFileFailsEveryTimeUntilItExists()
    {
        Assert.Throws<FileNotFoundException>(() => m_map.GetMapEntity(42, 5));
        // Repeated to show that a failure is not remembered; once the file is written, the same
        // map finds it without any reset.
        Assert.Throws<FileNotFoundException>(() => m_map.GetMapEntity(42, 5));
        WriteDungeon("dun_42.txt", "dun_category_42.txt", 5);
        Assert.NotNull(m_map.GetMapEntity(42, 5));
    }

    [Fact]
    public void ConcurrentLookupsOfOneDungeonReadItsFileOnce()
    {
        var results = new MapEntity?[8];
        Parallel.For(0, results.Length, i => results[i] = m_map.GetMapEntity(7000, 6));
        // Eight lookups must get the very same object, which together with the count of 1 rules
        // out a second load that replaced the first.
        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Equal(1, m_reads);
    }

    [Fact]
    public void TaskTemplatesNestFourLevelsAndANilLevelReadsEmpty()
    {
        var task = new ConfigDataMPTask();
        task.SetLoadInfo(m_files.LoadPath, null, "", "chs");
        var templates = new TaskTargetTemplateConfigs();
        templates.m_items[3] = new TaskTemplateConfigs();
        templates.m_items[3].m_templateTasks[4] = new TaskStateInfo();
        templates.m_items[3].m_templateTasks[4].m_taskStates[5] = new TaskStateList { m_states = [2, -1] };
        m_files.Write("chs/taskTempIdRelateState.txt", ConfigFixture.Plain(templates));
        var read = task.GetTaskTargetTemplate();
        Assert.Equal([2, -1], read!.m_items[3].m_templateTasks[4].m_taskStates[5].m_states);
        Assert.Same(read, task.GetTaskTargetTemplate());

        // The file now holds one map entry, key 1, whose inner map is nil. It must read as an
        // empty map and not as null.
        m_files.Write("chs/taskTempIdRelateState.txt", Mp.Bytes((ref MessagePack.MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write(1); w.WriteArrayHeader(1); w.WriteNil();
        }));
        // A new loader is needed, since the first one keeps the templates it has already read.
        var other = new ConfigDataMPTask();
        other.SetLoadInfo(m_files.LoadPath, null, "", "chs");
        Assert.Empty(other.GetTaskTargetTemplate()!.m_items[1].m_templateTasks);
    }

    [Fact]
    public void TheLoaderSingletonIsOneObjectUnderConcurrentFirstUse()
    {
        var seen = new ConfigDataMPTask[4];
        Parallel.For(0, seen.Length, i => seen[i] = ConfigDataMPTask.Instance);
        Assert.All(seen, s => Assert.Same(ConfigDataMPTask.Instance, s));
    }
}

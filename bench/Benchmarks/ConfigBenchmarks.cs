/*
 * Times three ways of reading one generated skill table and counting its rows: the library with an
 * attributed class, the ConfigDataMP access point, and the generated reader on bytes already in
 * memory. Setup serializes the table once, keeps the bytes and writes them to a temporary file, so
 * all three read identical data. The file must exist before SetLoadInfo's folder is used, and
 * cleanup deletes that folder.
 */
using BenchmarkDotNet.Attributes;
using Game.Config;
using MessagePack;
using MessagePack.Resolvers;

namespace Benchmarks;

/// <summary>
/// Loading a 20,000-row skill table through the access point against the library's own reading of the same
/// file into an equivalent attributed class. Goal: ConfigDataMP within 1.3 times the baseline; bytes per
/// row are the allocated bytes divided by <see cref="Rows"/>.
/// </summary>
[MemoryDiagnoser]
public class ConfigBenchmarks
{
    public const int Rows = 20_000;

    private static readonly MessagePackSerializerOptions s_libraryOptions = MessagePackSerializerOptions.Standard
        .WithResolver(StandardResolver.Instance)
        .WithCompression(MessagePackCompression.Lz4BlockArray);

    private string m_folder = "";
    private string m_file = "";
    private byte[] m_bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running side by side out of each other's
        // folder.
        m_folder = Path.Combine(Path.GetTempPath(), "cfg-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(m_folder, "chs"));
        var table = new skill_skills { m_items = new(Rows) };
        for (uint id = 1; id <= Rows; id++) table.m_items[id] = Row(id);
        m_bytes = MessagePackSerializer.Serialize(table, ConfigSerializer.Options);
        m_file = Path.Combine(m_folder, "chs", "skill_skill.txt");
        File.WriteAllBytes(m_file, m_bytes);
        ConfigDataMP.SetLoadInfo(m_folder + "/", null, "", "chs");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int LibraryAttributedClass()
    {
        var table = MessagePackSerializer.Deserialize<SkillTableAttributed>(File.ReadAllBytes(m_file), s_libraryOptions);
        return table.m_items!.Count;
    }

    [Benchmark]
    public int ThroughConfigDataMP()
    {
        // Drops the loaded tables so that the property has to read the file again; otherwise later
        // invocations would time only a cached lookup.
        ConfigDataMP.ClearConfigs();
        return ConfigDataMP.skill_skills!.m_items.Count;
    }

    [Benchmark]
    public int GeneratedReaderFromMemory() => ConfigSerializer.Deserialize<skill_skills>(m_bytes).m_items.Count;

    /// <summary>
    /// Most values derive from the id, so rows differ: id 2 gives m_CD 1, m_mulSkillID [2, 3] and
    /// m_isAttackSkill true.
    /// </summary>
    private static skill_skill Row(uint id) => new()
    {
        m_Id = id,
        m_name = "skill " + id,
        m_classTag = (int)(id % 7),
        m_CD = id * 0.5f,
        m_globalCD = 1f,
        m_priority = (int)(id % 3),
        m_skillEvent = id + 100,
        m_conflictSkill = "",
        m_mulSkillID = [(int)id, (int)id + 1],
        m_target = "enemy",
        m_scopeParam = [1f, 2f, 3f],
        m_range = 10f,
        m_skillTime = [0.5f, 0.7f],
        m_fxDelay = [0.1f],
        m_skillIcon = "icon_" + id,
        m_animation = "cast1,cast2;loop",
        m_attackFX = id * 3,
        m_targetFX = id * 5,
        m_sufferFX = -1,
        m_isAttackSkill = id % 2 == 0,
    };
}

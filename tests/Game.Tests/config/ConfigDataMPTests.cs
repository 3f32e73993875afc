/*
 * Exercises the static ConfigDataMP tables from the encrypted file to the lookup: choice of
 * folder, decryption, optional LZ4 blocks, caching, and what happens to missing or corrupt files.
 * Each test starts from load information for channel A and language chs with the cache cleared,
 * and Dispose resets both. m_reads counts calls of the decrypt hook and m_log collects log
 * entries, so tests can tell a cached answer from a new load. Missing files are tried again, while
 * corrupt ones stay failed until ClearConfigs.
 */
using Engine;
using Game.Config;
using Game.Util;

namespace Game.Tests.Config;

[Collection(GlobalStateCollection.Name)]
public sealed class ConfigDataMPTests : IDisposable
{
    private readonly ConfigFixture m_files = new();
    private readonly List<LogEntry> m_log = new();
    private readonly Action<LogEntry> m_sink;
    private int m_reads;

    public ConfigDataMPTests()
    {
        // The same pass phrases as the cipher's own tests, so that both may run in any order.
        Encrypt.Configure("zq07mwpr2tnx9bvs", "gy6khg3znu7ogb1e");
        // The list is locked here and wherever it is read, because entries may arrive from a
        // loading thread.
        m_sink = e => { lock (m_log) m_log.Add(e); };
        Log.AddSink(m_sink);
        ConfigData.UseEncryptLuaConfig = () => true;
        ConfigDataMP.SetLoadInfo(m_files.LoadPath, Counted(ConfigData.DecryptData), "A", "chs");
        // Setting the load information does not drop tables that are already loaded, so without
        // this call a table from another test could answer.
        ConfigDataMP.ClearConfigs();

        // The channel file holds skills 5 to 7 and the language file only skill 1, so the ids that
        // are found tell which file was read. The channel file is also split into three compressed
        // blocks.
        byte[] skills = Mp.Lz4BlockArray(ConfigFixture.Plain(ConfigFixture.Skills(5, 6, 7)), blocks: 3);
        m_files.Write("channel_A/chs/skill_skill.txt", Encrypt.DoEncrypt(skills));
        m_files.Write("chs/skill_skill.txt", Encrypt.DoEncrypt(ConfigFixture.Plain(ConfigFixture.Skills(1))));
        var sheet = new const_const();
        sheet.const_const_ints[const_const.int_createConst_CharLimit] = 12;
        sheet.const_const_strings[const_const.string_TAName] = "ta";
        byte[] plain = ConfigFixture.Plain(sheet);
        // Only the first four maps: an older exporter's file.
        m_files.Write("chs/const_const.txt", Encrypt.DoEncrypt(Mp.Bytes((ref MessagePack.MessagePackWriter w) =>
        {
            // Copies the first four elements as raw bytes: Skip moves past one value, and the
            // slice from its start to the new position is that value. The array header is read
            // first and replaced by one that says 4.
            var r = new MessagePack.MessagePackReader(plain);
            r.ReadArrayHeader();
            w.WriteArrayHeader(4);
            for (int i = 0; i < 4; i++) { var start = r.Position; r.Skip(); w.WriteRaw(r.Sequence.Slice(start, r.Position)); }
        })));
    }

    public void Dispose()
    {
        Log.RemoveSink(m_sink);
        ConfigData.UseEncryptLuaConfig = () => false;
        // The load information is static and points into the fixture's folder, so it is cleared
        // before that folder goes away.
        ConfigDataMP.SetLoadInfo(null, null, null, null);
        ConfigDataMP.ClearConfigs();
        m_files.Dispose();
    }

    /// <summary>
    /// Counts before calling the inner hook, so a file that fails to decrypt is counted as well.
    /// </summary>
    private Func<byte[], byte[]> Counted(Func<byte[], byte[]> inner) => b => { Interlocked.Increment(ref m_reads); return inner(b); };

    private List<string> Errors(string file)
    {
        // Copies the matches while holding the lock, so the assertions work on a list that no
        // longer changes.
        lock (m_log) return m_log.Where(e => e.Level == LogLevel.Error && e.Message.Contains(file)).Select(e => e.Message).ToList();
    }

    [Fact]
    public void KeyedLookupsAnswerFromTheChannelFileAndMissWithTheSharedEmptyRecord()
    {
        var (record, found) = ConfigDataMP.Getskill_skill(6);
        Assert.True(found);
        Assert.Equal(("skill 6", 3f), (record.m_name, record.m_CD));
        Assert.Equal([6, -1], record.m_mulSkillID!);
        Assert.True(ConfigDataMP.skill_skillContainsKey(7));

        // Skill 1 exists, but only in the language file. Missing it shows that the channel file
        // replaces the other one and is not merged with it.
        var miss = ConfigDataMP.Getskill_skill(1);
        Assert.False(miss.found);
        // All misses hand out this one record, so it must not be written to, and only the found
        // flag tells a miss from a real row.
        Assert.Same(skill_skills.Empty, miss.record);
        Assert.Same(miss.record, ConfigDataMP.Getskill_skill(99).record);
        Assert.Equal((0u, null, 0f), (miss.record.m_Id, miss.record.m_name, miss.record.m_CD));
        Assert.False(ConfigDataMP.skill_skillContainsKey(1));
        Assert.Same(ConfigDataMP.skill_skills, ConfigDataMP.skill_skills);
        Assert.Equal(1, m_reads);
    }

    [Fact]
    public void SheetGettersAnswerTheStoredValueOrTheTypeDefault()
    {
        var sheet = ConfigDataMP.Getconst_const();
        Assert.NotNull(sheet);
        Assert.Equal(12, sheet.GetintVal(const_const.int_createConst_CharLimit));
        Assert.Equal("ta", sheet.GetstringVal(const_const.string_TAName));
        // The getter's type picks the map to search, so an int name asked for as float gives 0 and
        // the stored 12 is not converted.
        Assert.Equal(0f, sheet.GetfloatVal(const_const.int_createConst_CharLimit));
        Assert.Equal(0, sheet.GetintVal("createconst_charlimit"));
        Assert.Equal(0L, sheet.GetlongVal("x"));
        Assert.Null(sheet.GetintarrayVal(const_const.intarray_leisureTime));
        Assert.Null(sheet.GetstringVal(null));
        Assert.False(sheet.GetboolVal(const_const.python_homeInactiveTime));
    }

    [Fact]
    public void AMissingFileIsANullTableWhoseLookupsThrowUntilAPatchAddsIt()
    {
        Assert.Null(ConfigDataMP.buff_buffs);
        Assert.Null(ConfigDataMP.buff_buffs);
        // Without a table, a keyed lookup can't tell whether the key exists, so it throws with the
        // table's name and does not answer "not found".
        var ex = Assert.Throws<ConfigTableUnavailableException>(() => ConfigDataMP.Getbuff_buff(5));
        Assert.Equal("buff_buff", ex.Table);
        Assert.Throws<ConfigTableUnavailableException>(() => ConfigDataMP.buff_buffContainsKey(5));
        Assert.Equal(0, m_reads);
        // Four attempts have been made by now, but the warning is logged once.
        lock (m_log) Assert.Single(m_log, e => e.Level == LogLevel.Warning && e.Message.Contains("buff_buff.txt"));
        Assert.Null(ConfigDataMP.GetPKData_PKData());

        m_files.Write("chs/buff_buff.txt", Encrypt.DoEncrypt(ConfigFixture.Plain(new buff_buffs { m_items = { [5] = new buff_buff { m_Id = 5 } } })));
        // No ClearConfigs is needed here: a missing file is looked for again at the next access.
        Assert.True(ConfigDataMP.Getbuff_buff(5).found);
    }

    [Fact]
    public void OwnShapeTablesPassTheFileErrorToTheirCaller()
    {
        // Unlike the keyed tables, which turn a missing file into null, this getter lets the
        // exception through, and does so again on the second call.
        Assert.Throws<FileNotFoundException>(() => ConfigDataMP.Getlayer_collider());
        Assert.Throws<FileNotFoundException>(() => ConfigDataMP.Getlayer_collider());

        var layers = new layer_collider();
        layers.layer_collider_bools["Player"] = new Dictionary<string, bool> { ["ID"] = true, ["Water"] = false };
        m_files.Write("chs/layer_collider.txt", Encrypt.DoEncrypt(ConfigFixture.Plain(layers)));
        ConfigDataMP.ClearConfigs();
        var loaded = ConfigDataMP.Getlayer_collider();
        Assert.Equal(["ID", "Water"], loaded!.GetboolVal("Player")!.Keys);
        Assert.Null(loaded.GetboolVal("Nope"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("not whole cipher blocks")]
    public void ACorruptFileIsALoggedErrorNamingItAndIsNotReadAgainUntilCleared(string damage)
    {
        byte[] good = ConfigFixture.Plain(ConfigFixture.Skills(1, 2, 3));
        // The first two cases are encrypted properly, so decryption succeeds and the reader has to
        // notice the damage. The last is three raw bytes, which fail before any reading starts.
        byte[] bytes = damage switch
        {
            "truncated" => Encrypt.DoEncrypt(good[..(good.Length / 2)]),
            "garbage" => Encrypt.DoEncrypt([0xc1, 0xc1, 0xc1]),
            "empty" => [],
            _ => [1, 2, 3],
        };
        m_files.Write("channel_A/chs/skill_skill.txt", bytes);
        Assert.Null(ConfigDataMP.skill_skills);
        Assert.Null(ConfigDataMP.skill_skills);
        // Two accesses but one read: the failure is remembered.
        Assert.Equal(1, m_reads);
        Assert.Contains("skill_skill.txt", Assert.Single(Errors("skill_skill.txt")));

        m_files.Write("channel_A/chs/skill_skill.txt", Encrypt.DoEncrypt(good));
        // The repaired file is only seen after this call, because the failed load would otherwise
        // still stand.
        ConfigDataMP.ClearConfigs();
        Assert.True(ConfigDataMP.Getskill_skill(3).found);
    }

    [Fact]
    public void ALoadedTableStaysUntilClearedWhateverHappensToItsFileOrTheLoadInformation()
    {
        var table = ConfigDataMP.skill_skills;
        File.Delete(Path.Combine(m_files.LoadPath, "channel_A/chs/skill_skill.txt"));
        // Channel B has no folder. Nothing changes while the old table is cached, but after the
        // clearing below the loader falls back to the language file, whose only key is 1.
        ConfigDataMP.SetLoadInfo(m_files.LoadPath, ConfigData.DecryptData, "B", "chs");
        Assert.Same(table, ConfigDataMP.skill_skills);
        ConfigDataMP.ClearConfigs();
        Assert.Equal([1u], ConfigDataMP.skill_skills!.m_items.Keys);
    }

    [Fact]
    public void ConcurrentFirstUseFromTwoThreadsLoadsTheTableOnce()
    {
        // Both threads wait here for each other, so that their first accesses come as close
        // together as possible.
        using var start = new Barrier(2);
        skill_skills? worker = null;
        var thread = new Thread(() => { start.SignalAndWait(); worker = ConfigDataMP.skill_skills; });
        thread.Start();
        start.SignalAndWait();
        var main = ConfigDataMP.skill_skills;
        // The time limit turns a deadlock into a failed test. After a successful Join the value
        // the worker stored can be read.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(main);
        Assert.Same(main, worker);
        Assert.Equal(1, m_reads);
    }

    [Fact]
    public void ANilFileIsNoTableWithoutAnError()
    {
        // The content is a single MessagePack nil, which is valid data for "no object", so the
        // table is null but nothing is logged as an error.
        m_files.Write("chs/mounts_mounts.txt", Encrypt.DoEncrypt([0xc0]));
        Assert.Null(ConfigDataMP.mounts_mountss);
        Assert.Empty(Errors("mounts_mounts.txt"));
    }

    [Fact]
    public void TheErrorOfAWrongValueNamesTheRowTheMemberAndTheElement()
    {
        m_files.Write("channel_A/chs/skill_skill.txt", Encrypt.DoEncrypt(Mp.Bytes((ref MessagePack.MessagePackWriter w) =>
        {
            // One row under key 5 with a float as its third element, where an int32 is expected.
            // The error must therefore name key 5, the member and element 2, counted from zero.
            w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write(5);
            w.WriteArrayHeader(3); w.Write(5); w.Write("a"); w.Write(1.5f);
        })));
        Assert.Null(ConfigDataMP.skill_skills);
        string error = Assert.Single(Errors("skill_skill.txt"));
        Assert.Contains("key 5", error);
        Assert.Contains("skill_skill.m_classTag (element 2)", error);
        Assert.Contains("int32", error);
    }
}

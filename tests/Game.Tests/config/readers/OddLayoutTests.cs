/*
 * Pins down single columns and key types that a test with uniform values would miss. ReadWith
 * takes a record's sample row, swaps the element at one index and reads the row back, and Member
 * then fetches a property by name, so a theory can tell which member a position feeds and with
 * what type. The remaining tests write whole tables by hand to check signed, unsigned and string
 * keys and the conflict sheet's two maps.
 */
using System.Buffers;
using System.Reflection;
using Game.Config;
using MessagePack;

namespace Game.Tests.Config.Readers;

/// <summary>
/// The spots of the table layouts where one slip would pass every uniform test: one member of another width
/// than its look-alikes, unsigned members scattered among signed ones, a 64-bit id, the two-map conflict sheet.
/// </summary>
public sealed class OddLayoutTests
{
    private static readonly MessagePackSerializerOptions Plain = ConfigSerializer.PlainOptions;

    /// <summary>The sample row of the record with element <paramref name="index"/> replaced, read back.</summary>
    private static object? ReadWith(string record, int index, Mp.Body element)
    {
        // The record name has to match both a class in Game.Config and a method of
        // GeneratedSamples.
        var type = typeof(ConfigSerializer).Assembly.GetType("Game.Config." + record, true)!;
        var sample = typeof(GeneratedSamples).GetMethod(record)!.Invoke(null, null);
        var reader = new MessagePackReader(MessagePackSerializer.Serialize(type, sample, Plain));
        int n = reader.ReadArrayHeader();
        var elements = new List<byte[]>();
        for (int i = 0; i < n; i++) elements.Add(reader.ReadRaw().ToArray());
        byte[] row = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(n);
            for (int i = 0; i < n; i++)
            {
                // The other elements are copied byte for byte, so a change in the result comes
                // from this one. An index outside the row would replace nothing and give back the
                // plain sample.
                if (i == index) element(ref w);
                else w.WriteRaw(elements[i]);
            }
        });
        return MessagePackSerializer.Deserialize(type, row, Plain);
    }

    /// <summary>
    /// The value comes back boxed, so the expected value has to carry the exact type of the column:
    /// 7 does not equal 7f here.
    /// </summary>
    private static object? Member(object? record, string name) => record!.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(record);

    [Theory]
    [InlineData("weatherData_weatherData", 5, true)]
    [InlineData("gamePlay_gamePlay", 47, true)]
    [InlineData("worldConfig_Environment", 4, false)]
    [InlineData("gamePlay_singleSceneData", 4, false)]
    public void SkyboxHeightIsAnIntegerInSomeLooksAndAFloatInOthers(string record, int index, bool integer)
    {
        // The cast to object keeps the two branches apart; without it the compiler would widen 7
        // to 7f and the integer columns would be compared with a float.
        Assert.Equal(integer ? 7 : (object)7f, Member(ReadWith(record, index, (ref MessagePackWriter w) => w.Write(7)), "m_SkyboxPosY"));
        if (integer)
            Assert.Throws<MessagePackSerializationException>(() => ReadWith(record, index, (ref MessagePackWriter w) => w.Write(1.5f)));
        else
            Assert.Equal(1.5f, Member(ReadWith(record, index, (ref MessagePackWriter w) => w.Write(1.5)), "m_SkyboxPosY"));
    }

    [Theory]
    [InlineData(0, "m_Id", "uint")]
    [InlineData(3, "m_type", "uint")]
    [InlineData(5, "m_petID", "uint")]
    [InlineData(6, "m_showNameAndSuffixWhenBattle", "uint")]
    [InlineData(7, "m_showHpWhenBattle", "uint")]
    [InlineData(8, "m_patrolRange", "int")]
    [InlineData(31, null, "float")]
    [InlineData(73, "m_shareMasterDmg", "float")]
    [InlineData(74, "m_homeDefenceId", "uint")]
    [InlineData(75, "m_race", "uint")]
    [InlineData(76, "m_attribute", "uint")]
    [InlineData(77, "m_battleType", "uint")]
    public void TheMonsterRowHoldsItsUnsignedMembersAtTheirPositionsOnly(int index, string? member, string kind)
    {
        // An exporter's -1 in an unsigned column wraps; the same in a signed or float column stays -1.
        var row = ReadWith("creep_base", index, (ref MessagePackWriter w) => w.Write(-1));
        // The row for index 31 states no member, so its name is looked up in the schema.
        string name = member ?? MemberAt("creep_base", index);
        // Each arm is cast to object because uint, int and float would otherwise settle on float,
        // and the check of the exact type would be lost.
        object expected = kind switch { "uint" => (object)4294967295u, "int" => (object)(-1), _ => (object)(-1f) };
        Assert.Equal(expected, Member(row, name));
    }

    /// <summary>
    /// These ids all lie outside the 32-bit range, so a reader that narrowed the column would fail
    /// or lose the high bits.
    /// </summary>
    [Theory]
    [InlineData(1L << 40)]
    [InlineData(-5000000000L)]
    [InlineData(long.MaxValue)]
    public void AnNpcDialogTriggerIdKeepsAll64Bits(long id) =>
        Assert.Equal(id, Member(ReadWith("NPC_NPC", 12, (ref MessagePackWriter w) => w.Write(id)), "m_triggerDialogId"));

    [Fact]
    public void TheConflictSheetKeepsEventKeysCodesAndEmptyInnerMaps()
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(2);
            w.WriteMapHeader(2);
            w.Write(5u); w.WriteMapHeader(1); w.Write("eventName"); w.Write("jump");
            // Event 6 has an empty inner map here and no entry in the second map; the reader has
            // to keep those two states apart.
            w.Write(6u); w.WriteMapHeader(0);
            w.WriteMapHeader(1);
            // Code "19" holds 0, which has to stay an entry and not be taken for a missing one.
            w.Write(5u); w.WriteMapHeader(2); w.Write("19"); w.Write(0); w.Write("20"); w.Write(4001);
        });
        var sheet = ConfigSerializer.Deserialize<conflict_conflict>(file);

        Assert.Equal("jump", sheet.conflict_conflict_strings[5]["eventName"]);
        Assert.Empty(sheet.conflict_conflict_strings[6]);
        Assert.Equal(new Dictionary<string, uint> { ["19"] = 0, ["20"] = 4001 }, sheet.conflict_conflict_uints[5]);
        Assert.False(sheet.conflict_conflict_uints.ContainsKey(6));
        // Writing the sheet back has to give the same bytes, which also proves that the key order
        // and the empty inner map survived.
        Assert.Equal(file, MessagePackSerializer.Serialize(sheet, Plain));
    }

    [Fact]
    public void ASignedKeyedTableTakesANegativeKeyWhereAnUnsignedOneWrapsIt()
    {
        // One layout serves the three tables below, with the key repeated as the row's first
        // element, so only the key type of the table differs.
        byte[] Table(int key) => Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write(key); w.WriteArrayHeader(1); w.Write(key);
        });
        Assert.True(ConfigSerializer.Deserialize<conflict_statuss>(Table(-1)).m_items.ContainsKey(-1));
        // The same bytes as above: -1 becomes 4294967295, which is 2^32 - 1, because this table's
        // keys are unsigned.
        Assert.True(ConfigSerializer.Deserialize<conflict_prioritys>(Table(-1)).m_items.ContainsKey(4294967295u));
        Assert.True(ConfigSerializer.Deserialize<sound_snapShotss>(Table(-3)).Getsound_snapShots(-3).found);
    }

    [Fact]
    public void AStringKeyedTableFailsWholeOnANilKey()
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1); w.WriteMapHeader(2);
            w.Write("chs"); w.WriteArrayHeader(2); w.Write("chs"); w.Write("Fonts/chs");
            // The nil key follows a valid row, so the reader has to give up the whole table and
            // not return the rows it already has.
            w.WriteNil(); w.WriteArrayHeader(2); w.WriteNil(); w.Write("Fonts/none");
        });
        Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<localizeConst_artFontPaths>(file));
    }

    [Fact]
    public void AFieldBuildingGivesItsSizesInTheOrderZxy()
    {
        // The 3.5 goes in at index 12 and has to surface as m_SpaceZ; the second assertion shows
        // that m_SpaceX did not take it.
        var row = (buildingDoraZadu_field_building)ReadWith("buildingDoraZadu_field_building", 12, (ref MessagePackWriter w) => w.Write(3.5f))!;
        Assert.Equal(3.5f, row.m_SpaceZ);
        Assert.NotEqual(3.5f, row.m_SpaceX);
    }

    private static string MemberAt(string record, int index)
    {
        // Members are counted from 0 in schema order, which is also the order of the elements in a
        // row.
        var model = new ConfigGen.Model(ConfigGen.SchemaParser.Parse(File.ReadAllText(Path.Combine(GeneratedCodeTests.RepositoryRoot(), ConfigGen.Generator.SchemaPath))));
        return model.ByName[record].Members[index].Name;
    }
}

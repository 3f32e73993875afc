/*
 * Runs a dictionary of named cases through one theory. A case holds the bytes of a file, the call
 * that reads it and a check of the result; a null check means that the read has to fail. Table,
 * OneRow and Sheet wrap the part a case is about in the outer layers a file needs, so most cases
 * spell out only the awkward bytes. The theory gets a case's name and looks the rest up in
 * s_cases.
 */
using Game.Config;
using MessagePack;

namespace Game.Tests.Config;

/// <summary>What the table readers make of each awkward form a table file can hold.</summary>
public sealed class TableReaderCaseTests
{
    /// <summary>
    /// Read and Check work on object so that cases for different table types fit into one
    /// dictionary; each check casts back to its own type.
    /// </summary>
    private sealed record Case(byte[] File, Func<byte[], object?> Read, Action<object?>? Check);

    /// <summary>
    /// The callback has to write exactly one value, the map of rows, because the root header
    /// announces one element. A null check is passed on as null and not wrapped in a lambda, since
    /// the runner recognises a failing case by that null.
    /// </summary>
    private static Case Table(Mp.Body rows, Action<skill_skills?>? check) =>
        new(Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(1); rows(ref w); }),
            b => ConfigSerializer.Deserialize<skill_skills>(b), check == null ? null : o => check((skill_skills?)o));

    /// <summary>
    /// Files the row under key 1 and looks it up by that key, so the row's own m_Id may differ: the
    /// short record case stores 9 there.
    /// </summary>
    private static Case OneRow(Mp.Body row, Action<skill_skill>? check) =>
        Table((ref MessagePackWriter w) => { w.WriteMapHeader(1); w.Write(1); row(ref w); },
            check == null ? null : t => check(t!.m_items[1]));

    /// <summary>
    /// Writes the first maps of a constant sheet, each with a single entry "k". With fewer maps
    /// than the class has, the check can see what the missing ones read as.
    /// </summary>
    private static Case Sheet(int maps, Action<const_const?> check) =>
        new(Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(maps);
            for (int i = 0; i < maps; i++)
            {
                w.WriteMapHeader(1);
                w.Write("k");
                // The value has to suit the type of the map at that position: index 0 takes a
                // bool, 3 a string, 5 a number too large for 32 bits, 8 a list of float arrays.
                // The default branch serves the two plain integer maps, 1 and 2.
                switch (i)
                {
                    case 0: w.Write(true); break;
                    case 3: w.Write("text"); break;
                    case 4: w.Write(0.5f); break;
                    case 5: w.Write(-5000000000L); break;
                    case 6 or 7 or 9: w.WriteArrayHeader(1); w.Write(2); break;
                    case 8: w.WriteArrayHeader(1); w.WriteArrayHeader(1); w.Write(1.5f); break;
                    case 10: w.WriteMapHeader(1); w.Write(1); w.Write(2); break;
                    default: w.Write(7); break;
                }
            }
        }), b => ConfigSerializer.Deserialize<const_const>(b), o => check((const_const?)o));

    /// <summary>
    /// Names have to stay distinct, because an index initializer replaces an earlier entry without
    /// an error. The integer cases show that the two ends of a range differ: 2^31 in an int column
    /// fails, while -4294967297, which is 0xFFFFFFFEFFFFFFFF, keeps its low 32 bits and reads -1.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["nil root"] = new(Mp.Bytes((ref MessagePackWriter w) => w.WriteNil()), b => ConfigSerializer.Deserialize<skill_skills>(b), Assert.Null),
        ["short record keeps defaults"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(9); w.Write("a"); }, r =>
        {
            Assert.Equal((9u, "a"), (r.m_Id, r.m_name));
            Assert.Equal((0, 0f, null, false), (r.m_classTag, r.m_CD, r.m_mulSkillID, r.m_isAttackSkill));
        }),
        ["long record skips extras"] = new(Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1);
            w.WriteMapHeader(2);
            w.Write(1);
            // Three elements fill the record; the map and the nested array behind them are extras.
            w.WriteArrayHeader(5); w.Write(1); w.Write(2); w.Write(3);
            w.WriteMapHeader(1); w.Write("x"); w.WriteArrayHeader(2); w.Write(1); w.WriteArrayHeader(0);
            w.WriteArrayHeader(1); w.WriteArrayHeader(1); w.Write("deep");
            // The second row shows that the skip ended in the right place, since a miscount would
            // misread this key. It is also one element short, so m_dealType stays 0.
            w.Write(2);
            w.WriteArrayHeader(2); w.Write(2); w.Write(5);
        }), b => ConfigSerializer.Deserialize<login_drevinErrorCodes>(b), o =>
        {
            var t = (login_drevinErrorCodes)o!;
            Assert.Equal((2u, 3u), (t.m_items[1].m_drevinErrorCode, t.m_items[1].m_dealType));
            Assert.Equal((5u, 0u), (t.m_items[2].m_drevinErrorCode, t.m_items[2].m_dealType));
        }),
        ["table of 0 elements"] = new(Mp.Bytes((ref MessagePackWriter w) => w.WriteArrayHeader(0)), b => ConfigSerializer.Deserialize<skill_skills>(b),
            o => Assert.Empty(((skill_skills)o!).m_items)),
        ["table of 2 elements"] = new(Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(2);
            w.WriteMapHeader(1); w.Write(4); w.WriteArrayHeader(1); w.Write(4);
            // Stands behind the row map as a second root element, which the reader steps over.
            w.Write("ignored");
        }), b => ConfigSerializer.Deserialize<skill_skills>(b), o => Assert.Equal([4u], ((skill_skills)o!).m_items.Keys)),
        ["sheet of 7 maps"] = Sheet(7, s =>
        {
            Assert.True(s!.GetboolVal("k"));
            Assert.Equal((7, 7u, "text", 0.5f, -5000000000L), (s.GetintVal("k"), s.GetuintVal("k"), s.GetstringVal("k"), s.GetfloatVal("k"), s.GetlongVal("k")));
            Assert.Equal([2], s.GetintarrayVal("k")!);
            // Maps missing from the file read as empty ones, so the getters below answer null
            // instead of throwing.
            Assert.Empty(s.const_const_floatarrays);
            Assert.Null(s.GetfloatarraylistVal("k"));
            Assert.Null(s.GetuintarrayVal("k"));
        }),
        ["sheet of 11 maps"] = Sheet(11, s =>
        {
            Assert.Equal([2u], s!.GetuintarrayVal("k")!);
            Assert.Equal(1.5f, Assert.Single(s.GetfloatarraylistVal("k")!)[0]);
        }),
        ["duplicate key fails"] = Table((ref MessagePackWriter w) =>
        {
            // Both rows are identical, so the refusal rests on the repeated key alone and not on
            // differing content.
            w.WriteMapHeader(2);
            w.Write(3); w.WriteArrayHeader(1); w.Write(3);
            w.Write(3); w.WriteArrayHeader(1); w.Write(3);
        }, null),
        ["-1 in uint32 reads 4294967295"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.Write(-1); }, r => Assert.Equal(uint.MaxValue, r.m_Id)),
        ["-1 as int64 in uint32 reads 4294967295"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteInt64(-1); }, r => Assert.Equal(uint.MaxValue, r.m_Id)),
        ["2^32 in uint32 fails"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.Write(1L << 32); }, null),
        ["2^31 in int32 fails"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write(1); w.WriteNil(); w.Write(2147483648L); }, null),
        ["below int32 keeps low bits"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write(1); w.WriteNil(); w.WriteInt64(-4294967297L); }, r => Assert.Equal(-1, r.m_classTag)),
        ["float where int32 stands fails"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write(1); w.WriteNil(); w.Write(1.5f); }, null),
        ["integer where float stands"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(4); w.Write(1); w.WriteNil(); w.Write(0); w.Write(3); }, r => Assert.Equal(3f, r.m_CD)),
        ["float64 where float stands"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(4); w.Write(1); w.WriteNil(); w.Write(0); w.Write(0.5d); }, r => Assert.Equal(0.5f, r.m_CD)),
        ["nil where int32 stands fails"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write(1); w.WriteNil(); w.WriteNil(); }, null),
        ["bin where string stands fails"] = OneRow((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(1); w.Write(new byte[] { 0x61 }); }, null),
        ["empty and nil arrays"] = new(Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1);
            w.WriteMapHeader(3);
            // Rows 1 and 2 hold an empty array in the fourth element, row 3 holds nil there.
            foreach (int k in new[] { 1, 2 }) { w.Write(k); w.WriteArrayHeader(4); w.Write(k); w.WriteNil(); w.Write(0); w.WriteArrayHeader(0); }
            w.Write(3); w.WriteArrayHeader(4); w.Write(3); w.WriteNil(); w.Write(0); w.WriteNil();
        }), b => ConfigSerializer.Deserialize<rewardData_rewardDatas>(b), o =>
        {
            var t = (rewardData_rewardDatas)o!;
            Assert.Empty(t.m_items[1].m_dropSplitItem!);
            // Two empty arrays have to be one shared instance, not an allocation per row, while
            // nil stays null so that empty and absent can be told apart.
            Assert.Same(t.m_items[1].m_dropSplitItem, t.m_items[2].m_dropSplitItem);
            Assert.Null(t.m_items[3].m_dropSplitItem);
            Assert.Null(t.m_items[3].m_name);
        }),
        ["file order kept"] = Table((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            // 7, 3, 5 runs neither up nor down, so a reader that sorted its keys would fail here.
            foreach (uint k in new uint[] { 7, 3, 5 }) { w.Write(k); w.WriteArrayHeader(1); w.Write(k); }
        }, t => Assert.Equal([7u, 3u, 5u], t!.m_items.Keys)),
        ["nil row is left out"] = Table((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write(1); w.WriteNil();
            w.Write(2); w.WriteArrayHeader(1); w.Write(2);
        }, t =>
        {
            Assert.False(t!.m_items.ContainsKey(1));
            // A miss answers the Empty object together with false, so a caller has to look at the
            // flag and not test for null.
            Assert.Equal((skill_skills.Empty, false), t.Getskill_skill(1));
        }),
        ["key repeated after its dropped nil row fails"] = Table((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            // The nil row leaves no entry in m_items, so a look there cannot reveal the repeat in
            // the next row; the key has to count as used all the same.
            w.Write(1); w.WriteNil();
            w.Write(1); w.WriteArrayHeader(1); w.Write(1);
        }, null),
        ["key repeated as a nil row fails"] = Table((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write(1); w.WriteArrayHeader(1); w.Write(1);
            // The reverse order: a nil row is dropped, but only after its key has been checked
            // against the earlier ones.
            w.Write(1); w.WriteNil();
        }, null),
        ["two nil rows of one key fail"] = Table((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            // Neither row would be kept, and the repeated key still makes the file invalid.
            w.Write(1); w.WriteNil();
            w.Write(1); w.WriteNil();
        }, null),
        ["truncated file fails"] = new(Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteMapHeader(3); w.Write(1); }),
            b => ConfigSerializer.Deserialize<skill_skills>(b), null),
    };

    /// <summary>
    /// Only names go to xUnit, which can list and serialize strings but not the delegates in a
    /// case.
    /// </summary>
    public static TheoryData<string> CaseNames => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ReadsEachFormAsTheFamilyRuleSays(string name)
    {
        var c = s_cases[name];
        if (c.Check == null)
        {
            // Assert.Throws accepts this exact type only, so an overflow or an early end of data
            // has to reach the caller as a MessagePackSerializationException.
            Assert.Throws<MessagePackSerializationException>(() => c.Read(c.File));
            return;
        }
        c.Check(c.Read(c.File));
    }
}

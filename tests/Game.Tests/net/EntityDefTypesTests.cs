/*
 * Compares the generated C# types with the tab-separated tables by reflection, then checks how
 * those types behave. Rows reads a table from the folder GenDir finds, and TypeOf turns a type
 * word from a table into the C# type expected for it. The later tests cover limits, conversions,
 * equality, copying and the values a new record starts with. The counts are written out by hand,
 * so a changed table needs them changed too.
 */
using System.Numerics;
using System.Reflection;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>The entity-definition types and the common entity fields against the lists they are generated from.</summary>
public class EntityDefTypesTests
{
    /// <summary>
    /// Walks up from the test's output folder and takes the first match; looking for a table in it,
    /// not just the folder, avoids stopping at an empty one.
    /// </summary>
    private static string GenDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "net", "gen");
            if (File.Exists(Path.Combine(candidate, "defs_aliases.tsv"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/Game/net/gen not found above " + AppContext.BaseDirectory);
    }

    private static List<string[]> Rows(string file) =>
        File.ReadAllLines(Path.Combine(GenDir(), file)).Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('\t')).ToList();

    private static readonly Dictionary<string, Type> Words = new()
    {
        ["uint8"] = typeof(byte), ["int8"] = typeof(sbyte), ["uint16"] = typeof(ushort), ["int16"] = typeof(short),
        ["uint32"] = typeof(uint), ["int32"] = typeof(int), ["uint64"] = typeof(ulong), ["int64"] = typeof(long),
        ["float32"] = typeof(float), ["float"] = typeof(float), ["float64"] = typeof(double), ["double"] = typeof(double),
        ["string"] = typeof(string), ["bytes"] = typeof(byte[]), ["vector3"] = typeof(Vector3),
    };

    /// <summary>
    /// A list word is resolved by its element, so "list of uint8" gives List&lt;byte&gt;. Other
    /// words are looked up in Words first, then as a type in Game.Net; an unknown name throws and
    /// fails the test.
    /// </summary>
    private static Type TypeOf(string word) => word.StartsWith("list of ", StringComparison.Ordinal)
        ? typeof(List<>).MakeGenericType(TypeOf(word["list of ".Length..]))
        : Words.GetValueOrDefault(word) ?? typeof(EntityCommon).Assembly.GetType("Game.Net." + word, throwOnError: true)!;

    [Fact]
    public void TheListsHoldTheCountsOfTheDefinitions()
    {
        var aliases = Rows("defs_aliases.tsv");
        Assert.Equal(165, aliases.Count);
        Assert.Equal(new Dictionary<string, int>
        {
            ["uint8"] = 30, ["int8"] = 4, ["uint16"] = 12, ["int16"] = 2, ["uint32"] = 47, ["int32"] = 20, ["uint64"] = 24,
            ["int64"] = 3, ["float32"] = 3, ["float64"] = 3, ["string"] = 9, ["bytes"] = 4, ["vector3"] = 4,
        }, aliases.GroupBy(r => r[1]).ToDictionary(g => g.Key, g => g.Count()));
        var records = Rows("defs_records.tsv");
        Assert.Equal(186, records.Select(r => r[0]).Distinct().Count());
        // A record has one row per field, hence 902 rows for 186 records.
        Assert.Equal(902, records.Count);
        Assert.Equal(17, Rows("defs_lists.tsv").Count);
        Assert.Equal(102, Rows("entitycommon.tsv").Count);
        // 165 aliases, 186 records and 17 lists make 368.
        Assert.Equal(368, EntityDefTypes.Aliases.Length + EntityDefTypes.Records.Length + EntityDefTypes.Lists.Length);
    }

    [Fact]
    public void TheGeneratedTypesMatchTheirLists()
    {
        // DeclaredOnly leaves inherited fields out, so only what the type itself declares is held
        // against its rows.
        const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var row in Rows("defs_aliases.tsv"))
        {
            var t = TypeOf(row[0]);
            Assert.True(t.IsValueType, row[0]);
            // The wrapped value sits in a non-public field that must be called value; renaming it
            // breaks this lookup.
            Assert.Equal(TypeOf(row[1]), t.GetField("value", BindingFlags.NonPublic | BindingFlags.Instance)!.FieldType);
        }
        foreach (var group in Rows("defs_records.tsv").GroupBy(r => r[0]))
        {
            var fields = TypeOf(group.Key).GetFields(Instance);
            // The fields are compared as a sequence, so their order must match the table as well
            // as name and type.
            Assert.Equal(group.Select(r => (r[1], TypeOf(r[2]))), fields.Select(f => (f.Name, f.FieldType)));
        }
        // A generated list is a class of its own deriving from List<T>, so the base type is
        // compared.
        foreach (var row in Rows("defs_lists.tsv"))
            Assert.Equal(typeof(List<>).MakeGenericType(TypeOf(row[1])), TypeOf(row[0]).BaseType);
        var common = typeof(EntityCommon).GetFields(Instance);
        Assert.Equal(Rows("entitycommon.tsv").Select(r => (r[0], TypeOf(r[1]))), common.Select(f => (f.Name, f.FieldType)));
    }

    [Fact]
    public void AliasLimitsAreThoseOfTheUnderlyingType()
    {
        Assert.Equal(255, UINT8.MaxValue);
        Assert.Equal(-128, INT8.MinValue);
        Assert.Equal(18446744073709551615UL, UINT64.MaxValue);
        Assert.Equal(-9223372036854775808L, INT64.MinValue);
        Assert.Equal(-3.4028235e38f, FLOAT.MinValue);
        Assert.Equal(-1.7976931348623157e308, DOUBLE.MinValue);
        // The result is null only if both properties are missing, since the second is looked up
        // when the first is not found.
        foreach (var t in new[] { typeof(STRING), typeof(BLOB), typeof(VECTOR3) })
            Assert.Null(t.GetProperty("MinValue") ?? t.GetProperty("MaxValue"));
    }

    [Fact]
    public void AliasesConvertBothWaysAndCompareByValue()
    {
        LEVEL level = 40u;
        uint raw = level;
        Assert.Equal(level, (LEVEL)raw);
        // The key is stored from a constructor and looked up from a cast, which works only if
        // equality and hash code follow the value.
        var map = new Dictionary<UINT32, string> { [new UINT32(7)] = "card" };
        Assert.Equal("card", map[(UINT32)7u]);
        Assert.Equal(new UINT32(7).GetHashCode(), ((UINT32)7u).GetHashCode());

        var v = new VECTOR3(new Vector3(1, 2, 3));
        // The alias is a struct, so the assignment copies it and writing copy.x leaves v at 1.
        var copy = v;
        copy.x = 9;
        Assert.Equal(1f, v.x);
        Assert.Equal(9f, copy.x);

        var blob = new BLOB([1, 2, 3, 4]);
        Assert.Equal(4, blob[3]);
        Assert.Throws<IndexOutOfRangeException>(() => blob[4]);
        // With no array inside, indexing fails with a null reference instead of a range error.
        Assert.Throws<NullReferenceException>(() => new BLOB()[0]);
    }

    [Fact]
    public void NewRecordsHoldNoMissingValue()
    {
        // Strings must start as "" and lists as empty, so a new record can be read without null
        // checks.
        var bag = new BAG_INFO();
        Assert.Equal((0, 0u, 0u, 0u, ""), (bag.bagType, bag.capacity, bag.lastSortBag, bag.lockedTime, bag.lockDesc));
        Assert.Empty(bag.itemCDList);
        Assert.Empty(bag.groupCDList);
        Assert.Empty(bag.useItemsLimitList);
        Assert.Empty(bag.itemsList);
        var tracker = new ARROW_TRACKER_CLIENT_VAL();
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0, ""), (tracker.position, tracker.direction, tracker.priority, tracker.extra));
        var character = new CHARACTER_VAL();
        // Nested records are created too, two levels down here.
        Assert.NotNull(character.charAppearance.outfitData);
        Assert.NotNull(character.charAppearance.faceData);
        var pet = new CLIENT_LINGSHOU_ITEM_VAL();
        // Two fields of a new record must not share one object, or a change to one would show in
        // the other.
        Assert.NotSame(pet.growthProp, pet.washProp);
        Assert.IsType<ITEMID_LIST>(new AUCTION_FOLLOW_ITEMS_OP_STRUC().itemIds);
        Assert.Empty(new BROTHER_CLIENT_VAL().box);
    }
}

/*
 * Puts the generated readers through rows that are cut short, too long, full of nils or replaced
 * by nil. Each theory hands a type name to Run, which finds the config type, its sample and its
 * schema entry and calls the matching generic check by reflection. The checks split serialized
 * objects into raw elements, join altered rows from them, and judge the object read by writing it
 * out again. Element i of a row and member i of the schema class have to mean the same column
 * throughout.
 */
using System.Buffers;
using System.Reflection;
using ConfigGen;
using Game.Config;
using MessagePack;

namespace Game.Tests.Config.Readers;

/// <summary>
/// Every generated reader against the forms a file can hold besides the full row: a row cut short, a row with
/// extra (nested) elements, every nilable element nil, and nil in place of the whole object. The expected bytes
/// are assembled from the sample's and the empty object's own elements, so that one case table serves every class.
/// </summary>
public sealed class GeneratedReaderEdgeCaseTests
{
    private static readonly MessagePackSerializerOptions Options = ConfigSerializer.PlainOptions;

    /// <summary>
    /// Parsed once for the class. The checks ask it for each member's kind and for whether a
    /// missing or nil member reads as an empty collection.
    /// </summary>
    private static readonly Model Schema = new(SchemaParser.Parse(
        File.ReadAllText(Path.Combine(GeneratedCodeTests.RepositoryRoot(), Generator.SchemaPath))));

    public static TheoryData<string> FormattedTypes => GeneratedRoundTripTests.FormattedTypes;

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void AShortRowKeepsTheDefaultsOfTheMissingMembers(string type) => Run(type, nameof(ShortRows));

    // The cut rows the table layouts single out, beside the generic ones above.
    [Theory]
    [InlineData("NPC_NPC", 20)]
    [InlineData("creep_base", 74)]
    [InlineData("fx_fx", 11)]
    [InlineData("cameraData_dunCamera", 2)]
    [InlineData("Mapinfo_Godscene", 7)]
    [InlineData("worldConfig_Area", 13)]
    [InlineData("worldConfig_Fishing", 1)]
    [InlineData("gamePlay_gamePlay", 44)]
    [InlineData("fishing_fishingRod", 9)]
    [InlineData("buildingDoraZadu_Limit", 11)]
    [InlineData("activityControl_activityData", 33)]
    [InlineData("shenlongpan_occupyPointData", 12)]
    [InlineData("shenlongpan_rebornPointData", 1)]
    [InlineData("wuwangYaoShen_firstSightTask", 2)]
    [InlineData("message_Message", 3)]
    [InlineData("creation_creation", 3)]
    [InlineData("MapEntity", 4)]
    [InlineData("tutorConst_newbieCreate", 4)]
    [InlineData("gamePlay_set", 3)]
    [InlineData("const_const", 4)]
    [InlineData("banghuiliansai_set", 9)]
    [InlineData("layer_collider", 0)]
    public void AStatedShortRowKeepsTheDefaultsOfTheMissingMembers(string type, int length) => Run(type, nameof(ShortRows), [length]);

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void ALongRowHasItsExtraElementsSkippedAndEndsBehindTheRow(string type) => Run(type, nameof(LongRow));

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void NilElementsLeaveMembersAbsentOrEmptyAsTheClassSays(string type) => Run(type, nameof(NilElements));

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void NilInPlaceOfTheObjectGivesNoObjectOrFailsForAValue(string type) => Run(type, nameof(NilRoot));

    /// <summary>
    /// The type name has to exist both as a class in Game.Config and as a static method of
    /// GeneratedSamples. Lengths reach ShortRows only, and null there selects the generic cuts.
    /// </summary>
    private static void Run(string type, string check, int[]? lengths = null)
    {
        var t = typeof(ConfigSerializer).Assembly.GetType("Game.Config." + type, throwOnError: true)!;
        var sample = typeof(GeneratedSamples).GetMethod(type, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);
        // T is known only at run time, so the check is found by name and closed over it. The
        // checks have to stay private and static, with parameters that match the argument arrays
        // below.
        var method = typeof(GeneratedReaderEdgeCaseTests).GetMethod(check, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
        try
        {
            method.Invoke(null, check == nameof(ShortRows) ? [sample, Schema.ByName[type], lengths] : [sample, Schema.ByName[type]]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Invoke wraps what the check throws. Rethrowing the inner exception this way shows
            // the assertion's own message and keeps its stack trace.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    /// <summary>
    /// Cuts the sample row to k elements and expects the first k from the sample and the rest as a
    /// missing member reads. A record of 8 members is cut to 0, 1, 4 and 7 unless lengths are
    /// stated.
    /// </summary>
    private static void ShortRows<T>(T sample, FormatterClass cls, int[]? lengths)
    {
        var full = Elements(Write(sample));
        var empty = Missing(cls, Elements(Write(New<T>())));
        int n = cls.Members.Count;
        // A stated length out of range fails here; without this line the filter below would drop
        // it and the test would pass without checking anything.
        Assert.All(lengths ?? [], k => Assert.InRange(k, 0, n - 1));
        // Small records make the generic cuts collide: with n = 1 the list 0, 1, 0, 0 comes down
        // to a single 0.
        foreach (int k in (lengths ?? [0, 1, n / 2, n - 1]).Where(k => k >= 0 && k < n).Distinct())
        {
            byte[] cut = Array(full.Take(k));
            byte[] expected = Array(full.Take(k).Concat(empty.Skip(k)));
            Assert.True(expected.AsSpan().SequenceEqual(Write(Read<T>(cut))), $"{cls.ClassName} cut to {k} of {n} elements");
        }
    }

    private static void LongRow<T>(T sample, FormatterClass cls)
    {
        var full = Elements(Write(sample));
        // The extra element nests an array and a map inside a map, so the reader has to step over
        // a whole value and not just one token.
        byte[] extra = Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("extra");
            w.WriteArrayHeader(2);
            w.Write(1.5);
            w.WriteMapHeader(0);
        });
        // A marker behind the row: reading it next proves that the reader stopped exactly at the
        // row's end.
        byte[] tail = Bytes((ref MessagePackWriter w) => w.Write(0xBEEF));
        byte[] longRow = Array(full.Append(extra).Append(Bytes((ref MessagePackWriter w) => w.Write("more"))));
        byte[] file = [.. longRow, .. tail];

        var reader = new MessagePackReader(file);
        // The formatter is called directly, because the position it leaves the reader in is part
        // of the check.
        T read = Options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, Options);
        Assert.Equal(0xBEEF, reader.ReadInt32());
        Assert.True(reader.End);
        Assert.Equal(Write(sample), Write(read));
        // The checks pair elements with schema members by index, which holds only while both
        // counts agree.
        Assert.Equal(cls.Members.Count, full.Count);
    }

    private static void NilElements<T>(T sample, FormatterClass cls)
    {
        var full = Elements(Write(sample));
        var empty = Elements(Write(New<T>()));
        byte[] nil = [0xC0];
        var given = new List<byte[]>();
        var expected = new List<byte[]>();
        for (int i = 0; i < cls.Members.Count; i++)
        {
            var m = cls.Members[i];
            // Numbers and struct members have no nil form, so they keep the sample's bytes and
            // show that the nils around them did not shift the row.
            bool nilable = m.Type.Kind is "string" or "int[]" or "uint[]" or "float[]" or "list" or "map"
                || (m.Type.Kind == "class" && !Schema.IsStruct(m.Type));
            given.Add(nilable ? nil : full[i]);
            // An absent member is written back as nil; a member the class or its reader keeps as an empty collection as empty.
            expected.Add(!nilable ? full[i] : m.Empty ? empty[i] : m.ReadEmpty ? EmptyArray : nil);
        }
        Assert.Equal(Array(expected), Write(Read<T>(Array(given))));
    }

    private static void NilRoot<T>(T sample, FormatterClass cls)
    {
        if (cls.IsStruct)
        {
            // Calls the formatter directly, since MessagePackSerializer.Deserialize would wrap
            // this exception in one of its own type.
            var ex = Assert.Throws<InvalidOperationException>(() => ReadDirect<T>([0xC0]));
            Assert.Equal("typecode is null, struct not supported", ex.Message);
            return;
        }
        Assert.Null(Read<T>([0xC0]));
        Assert.NotNull(sample);
    }

    /// <summary>
    /// 0x90 is the header of an array without elements, the form in which an empty list is written.
    /// </summary>
    private static readonly byte[] EmptyArray = [0x90];

    /// <summary>What a missing element reads as: the empty object's member, or an empty list where the reader makes one.</summary>
    private static List<byte[]> Missing(FormatterClass cls, List<byte[]> empty) =>
        empty.Select((e, i) => cls.Members[i].ReadEmpty ? EmptyArray : e).ToList();

    /// <summary>
    /// A class is built through its constructor, so its member initializers run and show which
    /// members start out as empty collections.
    /// </summary>
    private static T New<T>() => typeof(T).IsValueType ? default! : Activator.CreateInstance<T>();

    private static byte[] Write<T>(T value) => MessagePackSerializer.Serialize(value, Options);

    private static T Read<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, Options);

    private static T ReadDirect<T>(byte[] bytes)
    {
        var reader = new MessagePackReader(bytes);
        return Options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, Options);
    }

    /// <summary>The raw bytes of each element of the array that a record is written as.</summary>
    private static List<byte[]> Elements(byte[] array)
    {
        var reader = new MessagePackReader(array);
        int n = reader.ReadArrayHeader();
        var elements = new List<byte[]>(n);
        // ReadRaw takes one complete value with all that is nested in it, so a list or map member
        // still counts as one element.
        for (int i = 0; i < n; i++) elements.Add(reader.ReadRaw().ToArray());
        return elements;
    }

    private static byte[] Array(IEnumerable<byte[]> elements)
    {
        // The header needs the count before the first element is written, so the sequence is
        // gathered first.
        var list = elements.ToList();
        return Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(list.Count);
            foreach (var e in list) w.WriteRaw(e);
        });
    }

    private static byte[] Bytes(Mp.Body body) => Mp.Bytes(body);
}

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

    private static readonly Model Schema = new(SchemaParser.Parse(
        File.ReadAllText(Path.Combine(GeneratedCodeTests.RepositoryRoot(), Generator.SchemaPath))));

    public static TheoryData<string> FormattedTypes => GeneratedRoundTripTests.FormattedTypes;

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void AShortRowKeepsTheDefaultsOfTheMissingMembers(string type) => Run(type, nameof(ShortRows));

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void ALongRowHasItsExtraElementsSkippedAndEndsBehindTheRow(string type) => Run(type, nameof(LongRow));

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void NilElementsLeaveMembersAbsentOrEmptyAsTheClassSays(string type) => Run(type, nameof(NilElements));

    [Theory]
    [MemberData(nameof(FormattedTypes))]
    public void NilInPlaceOfTheObjectGivesNoObjectOrFailsForAValue(string type) => Run(type, nameof(NilRoot));

    private static void Run(string type, string check)
    {
        var t = typeof(ConfigSerializer).Assembly.GetType("Game.Config." + type, throwOnError: true)!;
        var sample = typeof(GeneratedSamples).GetMethod(type, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);
        var method = typeof(GeneratedReaderEdgeCaseTests).GetMethod(check, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
        try
        {
            method.Invoke(null, [sample, Schema.ByName[type]]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    private static void ShortRows<T>(T sample, FormatterClass cls)
    {
        var full = Elements(Write(sample));
        var empty = Elements(Write(New<T>()));
        int n = cls.Members.Count;
        foreach (int k in new[] { 0, 1, n / 2, n - 1 }.Where(k => k >= 0 && k < n).Distinct())
        {
            byte[] cut = Array(full.Take(k));
            byte[] expected = Array(full.Take(k).Concat(empty.Skip(k)));
            Assert.True(expected.AsSpan().SequenceEqual(Write(Read<T>(cut))), $"{cls.ClassName} cut to {k} of {n} elements");
        }
    }

    private static void LongRow<T>(T sample, FormatterClass cls)
    {
        var full = Elements(Write(sample));
        byte[] extra = Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("extra");
            w.WriteArrayHeader(2);
            w.Write(1.5);
            w.WriteMapHeader(0);
        });
        byte[] tail = Bytes((ref MessagePackWriter w) => w.Write(0xBEEF));
        byte[] longRow = Array(full.Append(extra).Append(Bytes((ref MessagePackWriter w) => w.Write("more"))));
        byte[] file = [.. longRow, .. tail];

        var reader = new MessagePackReader(file);
        T read = Options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, Options);
        Assert.Equal(0xBEEF, reader.ReadInt32());
        Assert.True(reader.End);
        Assert.Equal(Write(sample), Write(read));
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
            bool nilable = m.Type.Kind is "string" or "int[]" or "uint[]" or "float[]" or "list" or "map"
                || (m.Type.Kind == "class" && !Schema.IsStruct(m.Type));
            given.Add(nilable ? nil : full[i]);
            // An absent member is written back as nil; a member the class keeps as an empty collection as empty.
            expected.Add(!nilable ? full[i] : m.Empty ? empty[i] : nil);
        }
        Assert.Equal(Array(expected), Write(Read<T>(Array(given))));
    }

    private static void NilRoot<T>(T sample, FormatterClass cls)
    {
        if (cls.IsStruct)
        {
            var ex = Assert.Throws<InvalidOperationException>(() => ReadDirect<T>([0xC0]));
            Assert.Equal("typecode is null, struct not supported", ex.Message);
            return;
        }
        Assert.Null(Read<T>([0xC0]));
        Assert.NotNull(sample);
    }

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
        for (int i = 0; i < n; i++) elements.Add(reader.ReadRaw().ToArray());
        return elements;
    }

    private static byte[] Array(IEnumerable<byte[]> elements)
    {
        var list = elements.ToList();
        return Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(list.Count);
            foreach (var e in list) w.WriteRaw(e);
        });
    }

    private static byte[] Bytes(Mp.Body body) => Mp.Bytes(body);
}

/*
 * Covers which types the two formatter registries answer for, and how ConfigSerializer treats
 * compressed, corrupt, oversized and deeply nested input. Most inputs are built byte by byte with
 * Mp, because a normal writer would not produce a lying header. Two tests also measure the bytes
 * allocated on the current thread around the read, to show that a huge announced size is refused
 * before memory is set aside for it.
 */
using System.Numerics;
using Game.Config;
using MessagePack;

namespace Game.Tests.Config;

public sealed class ResolverAndBoundsTests
{
    [Fact]
    public void EachRegistryAnswersItsOwnTypesOnceAndPassesOthersOn()
    {
        var config = ConfigDataGenerated.Resolvers.GeneratedResolver.Instance;
        var own = MessagePack.Resolvers.GeneratedResolver.Instance;
        Assert.NotNull(config.GetFormatter<skill_skill>());
        // Asked twice, the registry has to return the same formatter instance.
        Assert.Same(config.GetFormatter<skill_skill>(), config.GetFormatter<skill_skill>());
        Assert.IsType<ConfigDataGenerated.Formatters.skill_skillsFormatter>(config.GetFormatter<skill_skills>());
        Assert.NotNull(config.GetFormatter<Dictionary<uint, skill_skill>>());
        // Null is how a resolver says that a type is not its own, so a composite can ask the next
        // one; an answer here would shadow the registry the type belongs to.
        Assert.Null(config.GetFormatter<string>());
        Assert.Null(config.GetFormatter<MapEntity>());
        Assert.Null(config.GetFormatter<Vector3>());

        Assert.NotNull(own.GetFormatter<Dictionary<int, MapEntity>>());
        // Registration goes by the closed generic type: the map with int keys is known here, the
        // one with uint keys is not.
        Assert.Null(own.GetFormatter<Dictionary<uint, MapEntity>>());
        Assert.NotNull(own.GetFormatter<List<int>>());
        Assert.Null(own.GetFormatter<List<long>>());
        Assert.Null(own.GetFormatter<skill_skill>());
        Assert.NotNull(ConfigSerializer.Resolver.GetFormatter<Vector3>());
        // 103 records, 103 tables, 42 sheets and 3 own shapes, their 117 map types and 2 list types.
        Assert.Equal(370, ConfigDataGenerated.Resolvers.GeneratedResolverGetFormatterHelper.Count);
    }

    [Fact]
    public void AnAnnouncedSizeAboveTheBoundFailsBeforeAnythingIsAllocated()
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(2);
            // Extension 98 carries the decoded length of each block, and this single block claims
            // 2147483639 bytes while its data is two bytes long.
            w.WriteExtensionFormat(new ExtensionResult(98, Mp.Bytes((ref MessagePackWriter lw) => lw.Write(int.MaxValue - 8))));
            w.Write(new byte[] { 0x10, 0x41 });
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<skill_skills>(file));
        // One mebibyte leaves room for the exception and small buffers, yet lies far below the
        // announced size, so a buffer allocated before the check would show.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("limit", ex.Message);
    }

    [Fact]
    public void ACorruptLz4BlockFails()
    {
        // The block decodes to 3 bytes where its header promised 40.
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(2);
            w.WriteExtensionFormat(new ExtensionResult(98, Mp.Bytes((ref MessagePackWriter lw) => lw.Write(40))));
            // The block itself is well formed, a 0x30 token and three literals, so the failure
            // comes from the length mismatch.
            w.Write(Mp.LiteralBlock([0x91, 0x80, 0xc0]));
        });
        Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<skill_skills>(file));
    }

    [Fact]
    public void AMillionNestedArraysInAnUnknownColumnAreSkippedWithoutExhaustingTheStack()
    {
        const int depth = 1_000_000;
        // A root array of one, a map of one, key 1, then a row of three elements: 1, 2 and the
        // nest, which stands past the members the record knows.
        var bytes = new List<byte> { 0x91, 0x81, 0x01, 0x93, 0x01, 0x02 };
        // Each 0x91 opens another one-element array. A skip that recursed per level would overflow
        // the stack, which ends the whole test process instead of failing one test.
        for (int i = 0; i < depth; i++) bytes.Add(0x91);
        bytes.Add(0xc0);
        var table = ConfigSerializer.Deserialize<itemData_dropFxs>(bytes.ToArray());
        Assert.Equal(2u, table.m_items[1].m_dropFx);
    }

    [Fact]
    public void NestingDeeperThanTheLimitIsAClearError()
    {
        // One skill row inside its table already nests deeper than two levels, so a single id is
        // enough to trip the limit.
        var shallow = ConfigSerializer.PlainOptions.WithSecurity(MessagePackSecurity.TrustedData.WithMaximumObjectGraphDepth(2));
        byte[] file = ConfigFixture.Plain(ConfigFixture.Skills(1));
        Assert.Throws<MessagePackSerializationException>(() => MessagePackSerializer.Deserialize<skill_skills>(file, shallow));
        Assert.Equal(ConfigSerializer.DefaultMaxDepth, ConfigSerializer.Options.Security.MaximumObjectGraphDepth);
    }

    [Fact]
    public void EveryWrappingOfOneTableReadsBackEqual()
    {
        var table = ConfigFixture.Skills(Enumerable.Range(1, 500).Select(i => (uint)i).ToArray());
        byte[] compressed = MessagePackSerializer.Serialize(table, ConfigSerializer.Options);
        byte[] lz4Block = MessagePackSerializer.Serialize(table, ConfigSerializer.Options.WithCompression(MessagePackCompression.Lz4Block));
        // Shows that the default options do compress; otherwise the first file below would only
        // repeat the plain one.
        Assert.NotEqual(ConfigFixture.Plain(table), compressed);
        byte[] plain = ConfigFixture.Plain(table);
        // The last file is the plain table followed by three zero bytes, which the reader has to
        // ignore. Tables are compared by their plain bytes, so they need no equality of their own.
        foreach (var file in new[] { compressed, lz4Block, plain, Mp.Lz4BlockArray(plain, 1), Mp.Lz4BlockArray(plain, 3), [.. plain, 0, 0, 0] })
            Assert.Equal(ConfigFixture.Plain(table), ConfigFixture.Plain(ConfigSerializer.Deserialize<skill_skills>(file)));
    }

    [Theory]
    [InlineData("map")]
    [InlineData("array")]
    [InlineData("list")]
    public void AHeaderAnnouncingMoreThanTheFileHoldsFailsWithoutAllocatingForIt(string what)
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1);
            // For "map" the row count itself is the lie and the file ends there; for "array" the
            // one row is honest up to its ninth element.
            w.WriteMapHeader(what == "map" ? 1_000_000_000 : 1);
            if (what == "map") return;
            w.Write(1);
            // m_Id, m_name, four numbers, m_skillEvent, m_conflictSkill, then the int array m_mulSkillID.
            w.WriteArrayHeader(9);
            w.Write(1); w.WriteNil(); w.Write(0); w.Write(0); w.Write(0); w.Write(0); w.Write(0); w.WriteNil();
            w.WriteArrayHeader(1_000_000_000);
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The "list" case builds its own bytes: a sheet whose first eight maps are empty and whose
        // ninth announces a list of a billion elements under "k".
        if (what == "list")
            Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<const_const>(Mp.Bytes((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(9);
                for (int i = 0; i < 8; i++) w.WriteMapHeader(0);
                w.WriteMapHeader(1); w.Write("k"); w.WriteArrayHeader(1_000_000_000);
            })));
        else
            Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<skill_skills>(file));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}

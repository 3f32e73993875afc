using System.Buffers.Binary;
using System.Reflection;
using System.Text.RegularExpressions;
using Game.Config;
using Game.Config.Readers.Own;
using Game.Navigation;
using Game.Tests.Config;
using MessagePack;

namespace Fuzz.Tests.Targets;

/// <summary>
/// Every config table type the tables' access point reads, and the program's own data files, each read as the
/// client reads it. The first two bytes of an input pick the type (little endian, modulo the count), so a
/// mutation may also hand one type's file to another type's reader.
/// </summary>
public sealed class ConfigTargets : IFuzzTargets
{
    private sealed record Kind(Type Type, Action<byte[]> Read);

    /// <summary>The type of every table slot of the access point, in a stable order.</summary>
    private static readonly Lazy<Kind[]> s_tables = new(() => typeof(ConfigDataMP)
        .GetFields(BindingFlags.NonPublic | BindingFlags.Static)
        .Where(f => f.Name.StartsWith("m_", StringComparison.Ordinal) && f.FieldType.Namespace == "Game.Config")
        .Select(f => f.FieldType)
        .Distinct()
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .Select(t => new Kind(t, Deserializer(t)))
        .ToArray());

    private static readonly Lazy<Kind[]> s_ownFiles = new(() =>
    [
        new(typeof(WalkableData), b => new OfflineMapDataManager().InitData(b)),
        new(typeof(ClientNPCData), b => ClientNPCDataFile.TryRead(b)),
        .. new[]
        {
            typeof(SimpleChunkDataMP), typeof(SimpleChunkDataVisibleGroup), typeof(ChunkDetailDataMP), typeof(ChunkDetailLightMapMP),
            typeof(CommonResItem), typeof(BigObjectConfig), typeof(MapEntityCollection), typeof(MapEntityCategoryCollection),
            typeof(TaskTargetTemplateConfigs),
        }.Select(t => new Kind(t, Deserializer(t))),
    ]);

    /// <summary>The tables' reader for one type: what the access point and the data-file loaders call.</summary>
    private static Action<byte[]> Deserializer(Type t)
    {
        var method = typeof(ConfigSerializer).GetMethod(nameof(ConfigSerializer.Deserialize))!.MakeGenericMethod(t);
        return b => Reflected.Invoke(method, b);
    }

    /// <summary>Each type's sample from the generated samples, plain and LZ4-compressed, behind its selector.</summary>
    private static IEnumerable<byte[]> Corpus(Kind[] kinds)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            var sample = typeof(GeneratedSamples).GetMethod(kinds[i].Type.Name, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?.Invoke(null, null);
            if (sample == null) continue;
            foreach (var options in new[] { ConfigSerializer.PlainOptions, ConfigSerializer.Options })
            {
                var file = MessagePackSerializer.Serialize(kinds[i].Type, sample, options);
                var input = new byte[2 + file.Length];
                BinaryPrimitives.WriteUInt16LittleEndian(input, (ushort)i);
                file.CopyTo(input, 2);
                yield return input;
            }
        }
    }

    /// <summary>
    /// The sample tables under content/ (made by the table tool), each behind its type's selector. The access
    /// point's own source names the file of every slot; without the tree there are none.
    /// </summary>
    private static IEnumerable<byte[]> ContentTables(Kind[] kinds)
    {
        var content = ContentFiles.Root();
        var source = content == null ? null : Path.Combine(content, "..", "src", "Game", "config", "ConfigDataMP.Tables.cs");
        if (source == null || !File.Exists(source)) yield break;
        var slots = typeof(ConfigDataMP).GetFields(BindingFlags.NonPublic | BindingFlags.Static).ToDictionary(f => f.Name, f => f.FieldType);
        var files = Regex.Matches(File.ReadAllText(source), "ref (m_\\w+), \"([^\"]+)\"")
            .Where(m => slots.ContainsKey(m.Groups[1].Value))
            .GroupBy(m => m.Groups[2].Value)
            .ToDictionary(g => g.Key, g => slots[g.First().Groups[1].Value]);
        foreach (var path in Directory.GetFiles(Path.Combine(content!, "configs"), "*.txt", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            if (!files.TryGetValue(Path.GetFileName(path), out var type)) continue;
            var index = Array.FindIndex(kinds, k => k.Type == type);
            if (index < 0) continue;
            var file = File.ReadAllBytes(path);
            var input = new byte[2 + file.Length];
            BinaryPrimitives.WriteUInt16LittleEndian(input, (ushort)index);
            file.CopyTo(input, 2);
            yield return input;
        }
    }

    private static Action<byte[]> Run(Kind[] kinds) => input =>
    {
        if (input.Length < 2) return;
        var kind = kinds[BinaryPrimitives.ReadUInt16LittleEndian(input) % kinds.Length];
        try
        {
            kind.Read(input[2..]);
        }
        // The readers' stated refusals; the access point logs them and remembers the table as failed.
        catch (MessagePackSerializationException)
        {
        }
        catch (InvalidDataException) when (kind.Type == typeof(WalkableData))
        {
        }
    };

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("config-tables", () => Corpus(s_tables.Value).Concat(ContentTables(s_tables.Value)), Run(s_tables.Value))
        { TestInputs = 4000, MaxLength = 8192 };
        yield return new FuzzTarget("own-data-files", () => Corpus(s_ownFiles.Value).Concat(ContentFiles.All("offline_map_data.txt").Select(f => (byte[])[0, 0, .. f])), Run(s_ownFiles.Value))
        { TestInputs = 8000, MaxLength = 8192 };
    }
}

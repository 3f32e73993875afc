using System.Collections;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using Game.Config;
using MessagePack;

namespace Benchmarks;

/// <summary>
/// Every table a session can ask the access point for, loaded at once as at first use: the sample tables of
/// content/configs/mp/chs and, for every other table of the schema, a fixture of <see cref="RowsPerTable"/>
/// rows (settings sheets <see cref="KeysPerSheetMap"/> keys a map) written by the generated writers with LZ4.
/// The first row ("every table") is the whole load: Mean its time, Allocated its memory; the next five rows are
/// the five largest files by size, each loaded alone.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WideTableColumn))]
public class ConfigLoadBenchmarks
{
    public const int RowsPerTable = 400;
    public const int KeysPerSheetMap = 40;

    private static readonly Lazy<Dictionary<string, byte[]>> s_files = new(BuildFiles);

    private string m_folder = "";
    private List<Func<object?>> m_loads = [];

    private const string Every = "every table";

    [ParamsSource(nameof(Tables))]
    public string Table { get; set; } = "";

    /// <summary>All files together, then the five largest files by written size, largest first.</summary>
    public static IEnumerable<string> Tables() =>
        s_files.Value.OrderByDescending(f => f.Value.Length).Take(5).Select(f => $"{f.Key} ({f.Value.Length / 1024} KiB)")
            .Prepend($"{Every} ({s_files.Value.Count} files, {s_files.Value.Sum(f => f.Value.Length) / 1024} KiB)");

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "cfg-load-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(m_folder, "chs"));
        foreach (var (file, bytes) in s_files.Value) File.WriteAllBytes(Path.Combine(m_folder, "chs", file), bytes);
        ConfigDataMP.SetLoadInfo(m_folder + "/", null, "", "chs");
        m_loads = s_files.Value.Keys.Select(Loader).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_folder, recursive: true);

    [Benchmark]
    public int LoadAtFirstUse()
    {
        ConfigDataMP.ClearConfigs();
        if (!Table.StartsWith(Every, StringComparison.Ordinal)) return Loader(Table[..Table.IndexOf(' ')])() != null ? 1 : 0;
        int loaded = 0;
        foreach (var load in m_loads)
            if (load() != null) loaded++;
        return loaded;
    }

    /// <summary>The access point's property (keyed tables) or getter (sheets and own-shape tables) of one file.</summary>
    private static Func<object?> Loader(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        var type = typeof(ConfigDataMP);
        if (type.GetProperty(name + "s", BindingFlags.Public | BindingFlags.Static) is { } table)
            return () => table.GetValue(null);
        var getter = type.GetMethod("Get" + name, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"the access point has no table for \"{file}\"");
        return () => getter.Invoke(null, null);
    }

    private static Dictionary<string, byte[]> BuildFiles()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var options = ConfigSerializer.Options.WithCompressionMinLength(1);
        foreach (var type in typeof(ConfigDataMP).Assembly.GetTypes().Where(t => t.Namespace == "Game.Config" && t.IsClass && !t.IsAbstract))
        {
            string? file = FileOf(type);
            if (file == null) continue;
            files[file] = MessagePackSerializer.Serialize(type, Fixture(type), options);
        }
        string samples = Path.Combine(RepositoryRoot(), "content", "configs", "mp", "chs");
        foreach (var path in Directory.EnumerateFiles(samples, "*.txt")) files[Path.GetFileName(path)] = File.ReadAllBytes(path);
        return files;
    }

    /// <summary>The file a class is read from, when the access point serves it: a keyed table, a sheet or an own-shape table.</summary>
    private static string? FileOf(Type type)
    {
        var ap = typeof(ConfigDataMP);
        if (type.GetProperty("m_items") is { } items && items.PropertyType.IsGenericType
            && ap.GetProperty(type.Name, BindingFlags.Public | BindingFlags.Static) != null)
            return items.PropertyType.GetGenericArguments()[1].Name + ".txt";
        if (ap.GetMethod("Get" + type.Name, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) is { } get && get.ReturnType == type)
            return type.Name + ".txt";
        return null;
    }

    private static object Fixture(Type type)
    {
        var table = Activator.CreateInstance(type)!;
        if (type.GetProperty("m_items") is { } items && items.PropertyType.GetGenericArguments() is [var key, var record] && record.GetProperty("m_Id") != null)
        {
            var map = (IDictionary)Activator.CreateInstance(items.PropertyType, RowsPerTable)!;
            for (int i = 1; i <= RowsPerTable; i++)
            {
                var row = Activator.CreateInstance(record)!;
                foreach (var p in record.GetProperties().Where(p => p.CanWrite)) p.SetValue(row, Value(p.PropertyType, i + p.MetadataToken));
                object id = Value(key, i);
                record.GetProperty("m_Id")!.SetValue(row, id);
                map[id] = row;
            }
            items.SetValue(table, map);
            return table;
        }
        // Sheets and own-shape tables: every map member filled.
        foreach (var p in type.GetProperties().Where(p => p.CanWrite && typeof(IDictionary).IsAssignableFrom(p.PropertyType)))
            p.SetValue(table, Value(p.PropertyType, KeysPerSheetMap));
        return table;
    }

    /// <summary>A value of the type that differs with <paramref name="i"/>; maps and lists hold a few entries.</summary>
    private static object Value(Type t, int i)
    {
        if (t == typeof(int)) return i;
        if (t == typeof(uint)) return (uint)i;
        if (t == typeof(long)) return i * 10_000_000_007L;
        if (t == typeof(float)) return i * 0.5f;
        if (t == typeof(bool)) return i % 2 == 0;
        if (t == typeof(byte)) return (byte)i;
        if (t == typeof(string)) return "text " + i;
        if (t == typeof(int[])) return new[] { i, i + 1, i + 2 };
        if (t == typeof(uint[])) return new[] { (uint)i, (uint)i + 1 };
        if (t == typeof(float[])) return new[] { i * 0.25f, i * 0.5f, i * 0.75f };
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            for (int k = 0; k < 3; k++) list.Add(Value(t.GetGenericArguments()[0], i + k));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(t)!;
            int count = Math.Max(3, i);
            for (int k = 1; k <= count; k++) map[Value(t.GetGenericArguments()[0], k)] = Value(t.GetGenericArguments()[1], k);
            return map;
        }
        throw new NotSupportedException($"no fixture value for {t}");
    }

    /// <summary>Room for the file names and sizes in the summary's parameter column.</summary>
    private sealed class WideTableColumn : ManualConfig
    {
        public WideTableColumn() => SummaryStyle = SummaryStyle.Default.WithMaxParameterColumnWidth(80);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}

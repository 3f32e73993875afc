using Game.Config;
using MessagePack;

namespace Game.Tests.Core;

/// <summary>
/// Writes config table files in their file form into a temporary folder and points the access point at it;
/// disposing clears the loaded tables and deletes the folder.
/// </summary>
internal sealed class ConfigTableFixture : IDisposable
{
    private readonly bool m_ownsFolder;

    public string Folder { get; }

    /// <summary>A second folder that receives the same files (the packaged copy of a start-up run).</summary>
    public string? MirrorFolder { get; init; }

    /// <summary>A fresh temporary folder that the access point reads from.</summary>
    public ConfigTableFixture() : this(Path.Combine(Path.GetTempPath(), "cfg-" + Guid.NewGuid().ToString("N")) + "/", true)
    {
        ConfigDataMP.SetLoadInfo(Folder, null, "", "chs");
    }

    /// <summary>Writes into a given load folder; whoever runs the start-up points the access point at it.</summary>
    public ConfigTableFixture(string folder, bool ownsFolder = false)
    {
        Folder = folder;
        m_ownsFolder = ownsFolder;
        Directory.CreateDirectory(Folder + "chs");
        ConfigDataMP.ClearConfigs();
    }

    /// <summary>A settings sheet: ten maps in the order bools, ints, uints, strings, floats, ...; only those given are filled.</summary>
    public void Sheet(string file, Dictionary<string, uint>? uints = null, Dictionary<string, int>? ints = null,
        Dictionary<string, string>? strings = null) =>
        Write(file, new object?[]
        {
            new Dictionary<string, bool>(), ints ?? new(), uints ?? new(), strings ?? new(),
            new Dictionary<string, float>(), new Dictionary<string, long>(), null, null, null, null,
        });

    /// <summary>A keyed table: element 0 is the map from key to record array.</summary>
    public void Keyed(string file, Dictionary<uint, object?[]> records) => Write(file, new object?[] { records });

    public void Write(string file, object? value)
    {
        var bytes = MessagePackSerializer.Serialize(value, MessagePackSerializerOptions.Standard);
        File.WriteAllBytes(Folder + "chs/" + file, bytes);
        if (MirrorFolder == null) return;
        Directory.CreateDirectory(MirrorFolder + "chs");
        File.WriteAllBytes(MirrorFolder + "chs/" + file, bytes);
    }

    public void Dispose()
    {
        ConfigDataMP.ClearConfigs();
        if (m_ownsFolder)
            try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

using Game.Config;
using MessagePack;

namespace Game.Tests.Core;

/// <summary>
/// Writes config table files in their file form into a temporary folder and points the access point at it;
/// disposing clears the loaded tables and deletes the folder.
/// </summary>
internal sealed class ConfigTableFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "cfg-" + Guid.NewGuid().ToString("N")) + "/";

    public ConfigTableFixture()
    {
        Directory.CreateDirectory(Folder + "chs");
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(Folder, null, "", "chs");
    }

    /// <summary>A settings sheet: ten maps in the order bools, ints, uints, strings, floats, ...; only those given are filled.</summary>
    public void Sheet(string file, Dictionary<string, uint>? uints = null, Dictionary<string, int>? ints = null,
        Dictionary<string, string>? strings = null) =>
        Write(file, new object?[]
        {
            new Dictionary<string, bool>(), ints ?? new(), uints ?? new(), strings ?? new(),
            new Dictionary<string, float>(), new Dictionary<string, long>(), null, null, null, null,
        });

    public void Write(string file, object? value) =>
        File.WriteAllBytes(Folder + "chs/" + file, MessagePackSerializer.Serialize(value, MessagePackSerializerOptions.Standard));

    public void Dispose()
    {
        ConfigDataMP.ClearConfigs();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

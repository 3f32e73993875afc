/*
 * Gives a test its own folder under the system temp path, writes config files into it and deletes
 * the tree on disposal, with static helpers that build a small skill table and serialize values in
 * the uncompressed form.
 */
using Game.Config;
using MessagePack;

namespace Game.Tests.Config;

/// <summary>A temporary config folder that tests fill with files written by our own writers.</summary>
internal sealed class ConfigFixture : IDisposable
{
    public ConfigFixture()
    {
        // The fresh GUID keeps tests that run in parallel out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "cfg-" + Guid.NewGuid().ToString("N"));
        LoadPath = Root + "/configs/mp/";
        Directory.CreateDirectory(LoadPath);
    }

    public string Root { get; }
    public string LoadPath { get; }

    public string Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(LoadPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static byte[] Plain<T>(T value) => MessagePackSerializer.Serialize(value, ConfigSerializer.PlainOptions);

    /// <summary>
    /// Ids must differ, since ToDictionary throws on a repeat; id 3 gives m_CD 1.5 and m_mulSkillID
    /// [3, -1].
    /// </summary>
    public static skill_skills Skills(params uint[] ids) => new()
    {
        m_items = ids.ToDictionary(id => id, id => new skill_skill { m_Id = id, m_name = "skill " + id, m_CD = id / 2f, m_mulSkillID = [(int)id, -1] }),
    };

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

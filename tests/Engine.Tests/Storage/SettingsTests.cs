using Engine;

namespace Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    private HeadlessHost Host() => new(new HostConfig { PersistentDataPath = m_dir, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });

    [Fact]
    public void SettingsSurviveAReload()
    {
        using (var host = Host())
        {
            SettingsStore.SetInt("int_level", 7);
            SettingsStore.SetFloat("MusicVolume", 0.35f);
            SettingsStore.SetString("patchVer", "1.2.3 补丁");
        }
        using (var host = Host())
        {
            Assert.Equal(7, SettingsStore.GetInt("int_level"));
            Assert.Equal(0.35f, SettingsStore.GetFloat("MusicVolume"));
            Assert.Equal("1.2.3 补丁", SettingsStore.GetString("patchVer"));
            Assert.False(File.Exists(Path.Combine(m_dir, "settings.json.tmp")));
        }
    }

    [Fact]
    public void AChangedStoreIsSavedWithinFiveSecondsOfRealTime()
    {
        using var host = Host();
        var file = Path.Combine(m_dir, "settings.json");
        SettingsStore.SetString("lastAppVersion", "1.0.0");
        host.Step(1, 1f);
        host.Step(3, 1f);
        Assert.False(File.Exists(file));
        host.Step(1, 1f);
        Assert.Contains("lastAppVersion", File.ReadAllText(file));
        Assert.False(host.Context.Settings.IsDirty);
    }

    [Fact]
    public void ATypeMismatchGivesTheDefaultAndAKeyHoldsOneType()
    {
        using var host = Host();
        SettingsStore.SetInt("k", 3);
        Assert.Equal(1.5f, SettingsStore.GetFloat("k", 1.5f));
        Assert.Equal("d", SettingsStore.GetString("k", "d"));
        SettingsStore.SetString("k", "text");
        Assert.Equal(9, SettingsStore.GetInt("k", 9));
        Assert.True(SettingsStore.Contains("k"));
        SettingsStore.Remove("k");
        Assert.False(SettingsStore.Contains("k"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":\"settings/9\",\"ints\":{}}")]
    [InlineData("{\"format\":\"settings/1\",\"ints\":[]}")]
    [InlineData("")]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(Path.Combine(m_dir, "settings.json"), content);
        using var log = new LogCapture();
        using (var host = Host())
        {
            Assert.False(SettingsStore.Contains("anything"));
            Assert.Contains(log.Errors, e => e.Contains("unreadable"));
            SettingsStore.SetInt("fresh", 1);
        }
        Assert.Equal(content, File.ReadAllText(Path.Combine(m_dir, "settings.json.corrupt")));
        using (var host = Host()) Assert.Equal(1, SettingsStore.GetInt("fresh"));
    }

    [Fact]
    public void AValueOfTheWrongTypeInsideAMapIsDroppedAlone()
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(Path.Combine(m_dir, "settings.json"),
            "{\"format\":\"settings/1\",\"ints\":{\"a\":1,\"b\":\"x\"},\"floats\":{},\"strings\":{\"s\":\"v\"}}");
        using var host = Host();
        Assert.Equal(1, SettingsStore.GetInt("a"));
        Assert.False(SettingsStore.Contains("b"));
        Assert.Equal("v", SettingsStore.GetString("s"));
    }
}

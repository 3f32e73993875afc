/*
 * Checks that the settings store keeps its values between runs, saves itself after a while and
 * copes with unreadable files. The static SettingsStore works on the host that is alive at the
 * time. Disposing a host writes pending changes, and a new host on the same folder reads them
 * back, so tests that need a reload put each run in its own using block.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never created is
        // ignored here too.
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

    /// <summary>
    /// Each step counts as one second. After 1 + 3 steps nothing is on disk yet; the fifth writes
    /// the file and clears IsDirty.
    /// </summary>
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

    /// <summary>
    /// Reading a key as another type gives the caller's default, without conversion. Writing a
    /// string under k replaces the int, so GetInt then returns its default, 9.
    /// </summary>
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

    /// <summary>
    /// Bad syntax, a root that is not an object, another format number or a map of the wrong kind
    /// makes the whole file unreadable. Its content is kept unchanged in settings.json.corrupt, and
    /// the next save writes a new settings.json, which the second host reads.
    /// </summary>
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

    // Texts that are not valid UTF-8 or UTF-16 only fail when read, with an exception that is not a JSON one.
    [Theory]
    [InlineData("7B22666F726D6174223A2273657474696E67732F31222C22737472696E6773223A7B2261223A22FF227D7D")] // {"format":"settings/1","strings":{"a":"<FF>"}}
    [InlineData("7B22666F726D6174223A2273657474696E67732F31222C22737472696E6773223A7B2261223A225C7544383030227D7D")] // "a":"\uD800"
    [InlineData("7B22666F726D6174223A225C7544433030227D")] // {"format":"\uDC00"}
    [InlineData("7B22666F726D6174223A2273657474696E67732F31222C22696E7473223A7B225C7544383030223A317D7D")] // "ints":{"\uD800":1}
    [InlineData("7B22666F726D6174223A2273657474696E67732F31222C22666C6F617473223A7B22C3223A2231227D7D")] // "floats":{"<C3>":"1"}
    [InlineData("7B22666F726D6174223A2273657474696E67732F31222C22666C6F617473223A7B2261223A225C7544383030227D7D")] // "floats":{"a":"\uD800"}
    public void AFileWithUndecodableTextIsKeptAsideAndTheClientStarts(string hex)
    {
        var content = Convert.FromHexString(hex);
        Directory.CreateDirectory(m_dir);
        // Written as bytes because File.WriteAllText encodes a string and could not produce the
        // invalid UTF-8 needed here.
        File.WriteAllBytes(Path.Combine(m_dir, "settings.json"), content);
        using var log = new LogCapture();
        using (var host = Host())
        {
            // Runs a frame as well, to show that the host goes on working after the failed read.
            host.Step(1, 1f);
            Assert.Contains(log.Errors, e => e.Contains("unreadable") && e.Contains("settings.json.corrupt"));
            SettingsStore.SetInt("fresh", 1);
        }
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(m_dir, "settings.json.corrupt")));
        using (var host = Host()) Assert.Equal(1, SettingsStore.GetInt("fresh"));
    }

    /// <summary>
    /// Unlike a map of the wrong kind, one bad entry does not condemn the file: b is dropped, while
    /// a and s stay.
    /// </summary>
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

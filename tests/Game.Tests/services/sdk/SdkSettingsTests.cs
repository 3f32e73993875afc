using System.Text;
using Brivo;
using Engine;

namespace Game.Tests.Services.Sdk;

/// <summary>The edition's packaged SDK settings ("config/brivo.json") as the services read them on first need.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SdkSettingsTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "brivo-settings-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;

    public SdkSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "config"));
        m_host = new HeadlessHost(new HostConfig { ContentRoot = m_root });
        BrivoSettings.Values = null!;
    }

    public void Dispose()
    {
        BrivoSettings.Values = null!;
        m_host.Dispose();
        Directory.Delete(m_root, true);
    }

    // A name or a text that is not UTF-8 (a lone continuation byte, a cut sequence, an overlong form, a surrogate, an
    // escaped lone surrogate) is refused with
    // the settings' error: every read gives the unset value, none throws, and nothing of the file is logged.
    [Theory]
    [InlineData("{\"queue_url\":\"tcp://\x80host:1\"}")]
    [InlineData("{\"queue\xC3\":\"tcp://host:1\"}")]
    [InlineData("{\"queue_url\":\"\xC0\xAF\"}")]
    [InlineData("{\"queue_url\":\"tcp://host:1\",\"voice_server\":\"\xED\xA0\x80\"}")]
    [InlineData("{\"queue_url\":\"tcp://host:1\\uD800\"}")]
    public void ASettingsFileThatIsNotUtf8IsRefusedAndEveryReadGivesTheUnsetValue(string latin1)
    {
        File.WriteAllBytes(Path.Combine(m_root, BrivoSettings.SettingsFile), Encoding.Latin1.GetBytes(latin1));
        using var log = new LogCapture();
        Assert.Equal("", BrivoSettings.Get("queue_url"));
        Assert.Equal("", BrivoSettings.Get("queue_url"));
        Assert.Empty(BrivoSettings.Values);
        Assert.Single(log.Errors, l => l.Contains("config/brivo.json", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("host", StringComparison.Ordinal));
    }

    [Fact]
    public void AUtf8SettingsFileIsRead()
    {
        File.WriteAllText(Path.Combine(m_root, BrivoSettings.SettingsFile), """{"queue_url":"tcp://127.0.0.1:9101","queue_appid":"排队","port":7}""");
        Assert.Equal("tcp://127.0.0.1:9101", BrivoSettings.Get("queue_url"));
        Assert.Equal("排队", BrivoSettings.Get("queue_appid"));
        Assert.Equal("7", BrivoSettings.Get("port"));
    }
}

/*
 * Exercises LoginSettings, SettingsStore and the way LoginClient wakes, all of which rely on
 * process-wide state. Each test case gets its own temporary directory, and Dispose resets the
 * static settings and deletes it.
 */
using Engine;
using Game.Login;

namespace Game.Tests.Login;

/// <summary>The deployment settings and the per-installation QR id live in process-wide stores.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoginSettingsTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("login-settings-").FullName;

    public void Dispose()
    {
        // These are static and outlive the test instance, so a value left here would reach the
        // next test.
        LoginSettings.KeyExchangeText = "";
        LoginSettings.PublicKey = "";
        Directory.Delete(m_dir, recursive: true);
    }

    [Theory]
    [InlineData("{\"keyExchangeText\":\"abcdefghijk\",\"publicKey\":\"<RSAKeyValue/>\"}", true, "abcdefghijk")]
    [InlineData("{\"keyExchangeText\":5}", true, "kept")]
    [InlineData("[1,2]", false, "kept")]
    [InlineData("{not json", false, "kept")]
    public void TheSettingsFileSetsWhatItHoldsAndABadOneKeepsTheCurrentValues(string json, bool ok, string keyText)
    {
        // A marker value: reading it back later proves that the load did not touch the setting. A
        // number where text belongs still counts as a successful load, while a non-object root or
        // broken JSON does not.
        LoginSettings.KeyExchangeText = "kept";
        var path = Path.Combine(m_dir, "login.json");
        File.WriteAllText(path, json);

        Assert.Equal(ok, LoginSettings.LoadSettings(path));
        Assert.Equal(keyText, LoginSettings.KeyExchangeText);
        Assert.False(LoginSettings.LoadSettings(Path.Combine(m_dir, "missing.json")));
        Assert.Equal(keyText, LoginSettings.KeyExchangeText);
    }

    [Fact]
    public void TheQrDeviceIdSurvivesARestartOfTheInstallation()
    {
        // Both hosts use the same data path, which is what makes the second one a restart and not
        // a new installation.
        HeadlessHost Install() => new(new HostConfig { PersistentDataPath = m_dir, NetPolicy = NetPolicy.LoopbackOnly, InlineWorkers = true });
        string first;
        using (Install()) first = new SceneObject("login").Add<LoginClient>().installationDeviceId();

        using var restarted = Install();
        Assert.Matches("^[A-Za-z]{16}$", first);
        Assert.Equal(first, new SceneObject("login").Add<LoginClient>().installationDeviceId());
        Assert.Equal(first, SettingsStore.GetString(LoginClient.QRDeviceIdKey));
    }

    [Fact]
    public void AnUnreadableRsaKeySettingIsLoggedAndTheClientStillWakes()
    {
        // The XML is well formed, but '!' is outside the base64 alphabet. It must be set before
        // the client is added, because that is when it wakes.
        LoginSettings.PublicKey = "<RSAKeyValue><Modulus>not base64!</Modulus></RSAKeyValue>";
        using var host = new HeadlessHost();
        var client = new SceneObject("login").Add<LoginClient>();
        Assert.NotNull(client.rsaCrypt);
        Assert.NotNull(client.centralServerstub);
        Assert.True(client.needCheckState);
    }
}

using System.Text;
using System.Text.Json;
using Game.Core;
using Game.Login;
using Game.Util;

namespace Game.Tests.Util;

/// <summary>
/// Text that is not valid UTF-8 or UTF-16 in the client's JSON documents gives each reader's logged error and
/// fallback. File inputs are Latin-1 strings ("\u00FF" is the raw byte 0xFF); "\\uD800" is a JSON escape.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UndecodableJsonTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("undecodable-").FullName;

    public void Dispose()
    {
        LoginSettings.KeyExchangeText = "";
        Directory.Delete(m_dir, recursive: true);
    }

    // Test data cannot carry a lone surrogate (it arrives as U+FFFD), so "\u00FF" stands for one in .NET text.
    private static string LoneSurrogates(string text) => text.Replace('\u00FF', '\uD800');

    private string File(string latin1)
    {
        var path = Path.Combine(m_dir, "doc.json");
        System.IO.File.WriteAllBytes(path, Encoding.Latin1.GetBytes(latin1));
        return path;
    }

    [Theory]
    [InlineData("{\"HeadCodeUrl\":\"\u00FF\"}")]
    [InlineData("{\"HeadCodeUrl\":\"\\uD800\"}")]
    [InlineData("{\"\\uDC00\":true}")]
    [InlineData("{\"CenterServers\":[\"a\",\"\\uDBFF\"]}")]
    public void TheBootConfigurationRefusesUndecodableTextAsMalformed(string json)
    {
        Assert.Throws<JsonException>(() => LoadingConfigParser.Parse(LoneSurrogates(json), _ => { }));
    }

    [Theory]
    [InlineData("{\"ClientType\":\"3\",\"DrevinChannel\":-1,\"Channel\":1.5,\"HeadCodeUrl\":7}", 4)]
    [InlineData("{\"ClientType\":3,\"CenterServers\":[1]}", 1)]
    public void IllTypedBootMembersAreReportedAndDefaulted(string json, int reports)
    {
        var errors = new List<string>();
        var cfg = LoadingConfigParser.Parse(json, errors.Add);
        Assert.Equal(reports, errors.Count);
        Assert.Equal("", cfg.HeadCodeUrl);
    }

    [Theory]
    [InlineData("{\"key\":\"\u00FF\",\"iv\":\"b\"}")]
    [InlineData("{\"key\":\"a\",\"iv\":\"\\uD800\"}")]
    [InlineData("{\"\\uDC00\":\"a\"}")]
    [InlineData("[\"key\"]")]
    public void CipherSettingsWithUndecodableTextAreRefused(string doc)
    {
        if (Environment.GetEnvironmentVariable("GAME_AES_KEY") is { Length: > 0 }) return;
        Assert.False(Encrypt.LoadSettings(File(doc)));
    }

    [Theory]
    [InlineData("{\"keyExchangeText\":\"\u00FF\"}")]
    [InlineData("{\"keyExchangeText\":\"\\uD800\"}")]
    [InlineData("{\"\u00C3\":1}")]
    public void LoginSettingsWithUndecodableTextKeepTheCurrentValues(string doc)
    {
        LoginSettings.KeyExchangeText = "kept";
        Assert.False(LoginSettings.LoadSettings(File(doc)));
        Assert.Equal("kept", LoginSettings.KeyExchangeText);
    }

    [Theory]
    [InlineData("{\"a\":\"\u00FF\"}")]
    [InlineData("{\"a\":\"\\uD800\"}")]
    [InlineData("{\"\\uDC00\":1}")]
    [InlineData("{\"a\":[{\"b\":\"\\uDFFF\"}]}")]
    public void ItemAttributesWithUndecodableTextGiveNoMap(string json) => Assert.Null(MyUtils.JsonToDictionary(LoneSurrogates(json)));

    // The map may come from a document another reader parsed.
    [Fact]
    public void AHeadCodeMemberThatCannotBeDecodedReadsAsEmpty()
    {
        using var doc = JsonDocument.Parse("{\"patchVer\":\"\\uD800\",\"n\":5}");
        var dic = new Dictionary<string, JsonElement> { ["patchVer"] = doc.RootElement.GetProperty("patchVer"), ["n"] = doc.RootElement.GetProperty("n") };
        Assert.Equal("", MainStart.GetValueFromJson(dic, "patchVer"));
        Assert.Equal("5", MainStart.GetValueFromJson(dic, "n"));
    }
}

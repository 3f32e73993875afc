/*
 * Checks how LoadingConfigManager turns a JSON text into the boot configuration, and what its
 * accessors answer when the text is good, partial, malformed or never read. Two kinds of failure
 * are kept apart: a text that is not a JSON object throws a JsonException and leaves Config null,
 * while a single member of the wrong type is reported through Init's callback and falls back to
 * its default. Each test builds its own manager, so no state passes between them.
 */
using System.Text.Json;
using Game.Core;

namespace Game.Tests.Core;

public class LoadingConfigManagerTests
{
    /// <summary>
    /// Hands errors.Add to Init as the report callback, so a test can count the messages. A text
    /// that is no JSON object still throws out of here.
    /// </summary>
    private static (LoadingConfigManager mgr, List<string> errors) Read(string json)
    {
        var mgr = new LoadingConfigManager();
        var errors = new List<string>();
        mgr.Init(json, errors.Add);
        return (mgr, errors);
    }

    [Fact]
    public void MembersMapByExactNameAndUnknownOnesAreIgnored()
    {
        var mgr = new LoadingConfigManager();
        // The lower-case "channel": 0 comes after "Channel": 1, so a reader that ignored case
        // would end with channel 0 and fail the first assertion.
        mgr.Init("""
            { "Channel": 1, "DrevinChannel": 7, "AppVersion4Stop": "1.2.3", "HeadCodeUrl": "http://h/{0}/{1}/",
              "UseSDK": true, "UseQueue": true, "CenterServers": ["a:1", "b:2"], "Languages": ["en", "vn"],
              "PublishChannel": "gp", "ClientType": 3, "channel": 0, "Whatever": [1, 2] }
            """);

        Assert.Equal(CommonEnum.ChannelName.Varnel, mgr.Channel());
        Assert.Equal(7u, mgr.DrevinChannel());
        // {0} takes the DrevinChannel 7 and {1} the AppVersion4Stop 1.2.3.
        Assert.Equal("http://h/7/1.2.3/", mgr.GetHeadCodeRootUrl());
        Assert.True(mgr.UseQueue());
        Assert.Equal(["a:1", "b:2"], mgr.CenterServers());
        Assert.Equal(["en", "vn"], mgr.Languages());
        Assert.Equal("gp", mgr.PublishChannel());
        Assert.Equal("3", mgr.HasClientType());
    }

    [Fact]
    public void WithoutAConfigurationEveryAccessorHasItsSafeDefault()
    {
        var mgr = new LoadingConfigManager();
        Assert.ThrowsAny<JsonException>(() => mgr.Init("{ \"Channel\": 1,"));
        Assert.Null(mgr.Config);

        Assert.True(mgr.IsUseAB());
        Assert.False(mgr.UseSDK());
        Assert.Equal(CommonEnum.ChannelName.Morvath, mgr.Channel());
        // "0" stands for no configuration at all; a configuration that merely lacks the version
        // gives "" instead.
        Assert.Equal("0", mgr.GetSvnVersion());
        Assert.Equal("", mgr.GetHeadCodeRootUrl());
        Assert.Equal("0", mgr.HasClientType());
        Assert.Empty(mgr.CenterServers());
        var langs = mgr.Languages();
        Assert.Equal(["chs"], langs);
        Assert.NotSame(langs, mgr.Languages()); // a new list each call, so a caller cannot change the default
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"LoadingConfig\"")]
    [InlineData("")]
    [InlineData("{ \"UseSDK\": tru }")]
    public void ADocumentThatIsNotAJsonObjectIsRefused(string json)
    {
        var mgr = new LoadingConfigManager();
        Assert.ThrowsAny<JsonException>(() => mgr.Init(json));
        Assert.Null(mgr.Config);
        // A refused document does not count as the first configuration: Config is still null, so
        // this Init is accepted.
        mgr.Init("{ \"Channel\": 1 }"); // a later good read still takes effect
        Assert.Equal(CommonEnum.ChannelName.Varnel, mgr.Channel());
    }

    /// <summary>
    /// Each row holds one bad member and nothing else, so the same block of default checks fits
    /// them all. The -4 fails because the value is unsigned, the 1.5 because it is not whole.
    /// </summary>
    [Theory]
    [InlineData("{ \"UseSDK\": \"yes\" }", "UseSDK")]
    [InlineData("{ \"Channel\": \"1\" }", "Channel")]
    [InlineData("{ \"DrevinChannel\": -4 }", "DrevinChannel")]
    [InlineData("{ \"ClientType\": 1.5 }", "ClientType")]
    [InlineData("{ \"HeadCodeUrl\": 12 }", "HeadCodeUrl")]
    [InlineData("{ \"Languages\": [\"en\", 3] }", "Languages")]
    [InlineData("{ \"CenterServers\": \"a:1\" }", "CenterServers")]
    public void AMemberOfTheWrongTypeIsReportedAndKeepsItsDefault(string json, string key)
    {
        var (mgr, errors) = Read(json);

        var error = Assert.Single(errors);
        Assert.Contains($"\"{key}\"", error);
        Assert.False(mgr.UseSDK());
        Assert.Equal(CommonEnum.ChannelName.Morvath, mgr.Channel());
        Assert.Equal(0u, mgr.DrevinChannel());
        Assert.Equal("0", mgr.HasClientType());
        Assert.Equal("", mgr.Config!.HeadCodeUrl);
        // In the "Languages" row the valid "en" is dropped together with the 3: one bad element
        // discards the whole list.
        Assert.Empty(mgr.Languages());
        Assert.Empty(mgr.CenterServers());
    }

    [Fact]
    public void MissingMembersKeepTheFreshRecordsDefaults()
    {
        var (mgr, errors) = Read("{ \"UseAB\": false, \"UseQueue\": true }");

        Assert.Empty(errors);
        Assert.True(mgr.IsUseAB()); // ignored key
        Assert.False(mgr.UseQueue()); // needs the SDK as well
        Assert.Equal("", mgr.Config!.AppVersion4Stop);
        Assert.Equal("", mgr.GetSvnVersion());
        Assert.Empty(mgr.Languages()); // absent list: empty, not the "chs" of no configuration
        Assert.Equal("", mgr.PublishChannel());
    }

    [Fact]
    public void ASecondInitKeepsTheFirstConfiguration()
    {
        var mgr = new LoadingConfigManager();
        mgr.Init("{ \"AppVersion4Stop\": \"1.0\" }");
        mgr.Init("{ \"AppVersion4Stop\": \"2.0\" }");
        Assert.Equal("1.0", mgr.AppVersion4Stop());
    }

    [Fact]
    public void AMalformedHeadCodeFormatGivesTheEmptyAddress()
    {
        var mgr = new LoadingConfigManager();
        // The address is filled from two values, {0} and {1}, so {2} cannot be formatted; the
        // accessor answers "" and lets no exception out.
        mgr.Init("{ \"HeadCodeUrl\": \"http://h/{2}/\" }");
        Assert.Equal("", mgr.GetHeadCodeRootUrl());
    }

    [Fact]
    public void TheLodLevelIsReadOnceAndKept()
    {
        var reads = 0;
        // The fake reader counts its calls. Both reads return 2 either way, so only the count
        // shows that the value was kept.
        var mgr = new LoadingConfigManager { LodLevelReader = (key, def) => { reads++; Assert.Equal("lodlevel", key); return 2; } };
        Assert.Equal(2, mgr.GetLodLevel());
        Assert.Equal(2, mgr.GetLodLevel());
        Assert.Equal(1, reads);
    }
}

/*
 * Checks where ConfigFileLocator.GetBytes looks for a file: first in channel_<channel>/<language>,
 * then in <language>, both under the load path. The bytes pass through an optional hook before
 * they are returned, and names that would lead out of the folder are rejected.
 */
using Game.Config;

namespace Game.Tests.Config;

public sealed class ConfigFileLocatorTests : IDisposable
{
    private readonly ConfigFixture m_files = new();

    public void Dispose() => m_files.Dispose();

    [Theory]
    [InlineData(true, true, "channel")]
    [InlineData(false, true, "language")]
    [InlineData(true, false, "channel")]
    public void TheChannelFolderWinsOverTheLanguageFolder(bool inChannel, bool inLanguage, string expected)
    {
        if (inChannel) m_files.Write("channel_A/chs/x.txt", "channel"u8.ToArray());
        if (inLanguage) m_files.Write("chs/x.txt", "language"u8.ToArray());
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(ConfigFileLocator.GetBytes(m_files.LoadPath, "A", "chs", null, "x.txt")));
    }

    [Fact]
    public void AFileInNeitherFolderFailsNamingTheLanguagePath()
    {
        var ex = Assert.Throws<FileNotFoundException>(() => ConfigFileLocator.GetBytes(m_files.LoadPath, "A", "chs", null, "x.txt"));
        // The language path is the last place tried, so that is the one the message has to name.
        Assert.Contains(m_files.LoadPath + "chs/x.txt", ex.Message);
    }

    [Fact]
    public void AnEmptyOrNullChannelStillLooksForTheChannelFolderAndTheHookSeesTheBytes()
    {
        // A null channel gives the folder name "channel_" with nothing after it; the channel step
        // is not skipped.
        m_files.Write("channel_/chs/x.txt", [1, 2]);
        byte[] got = ConfigFileLocator.GetBytes(m_files.LoadPath, null, "chs", b => [.. b, 9], "x.txt");
        Assert.Equal([1, 2, 9], got);
    }

    [Theory]
    [InlineData("../..", "chs", "x.txt")]
    [InlineData("A", "../../etc", "x.txt")]
    [InlineData("A", "chs/..", "x.txt")]
    [InlineData("A", "chs", "../x.txt")]
    [InlineData("A\\b", "chs", "x.txt")]
    public void ChannelLanguageAndFileNamesThatLeaveTheFolderAreRefused(string channel, string language, string file)
    {
        // None of these files exists, so getting ArgumentException and not FileNotFoundException
        // shows that the names are checked before the search.
        Assert.Throws<ArgumentException>(() => ConfigFileLocator.GetBytes(m_files.LoadPath, channel, language, null, file));
    }
}

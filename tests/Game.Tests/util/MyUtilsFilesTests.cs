/*
 * Exercises the compression, file and address helpers of MyUtils against a real temporary folder.
 * The constructor creates a folder with a GUID in its name and points the static
 * PersistentDataPath at it, so relative file names resolve there during a test. Dispose then puts
 * the static settings back and deletes the folder. Because those settings are shared by the whole
 * process, the class belongs to the global-state collection.
 */
using System.Net;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsFilesTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "utilfiles-" + Guid.NewGuid().ToString("N"));

    public MyUtilsFilesTests()
    {
        Directory.CreateDirectory(m_root);
        MyUtils.PersistentDataPath = m_root;
    }

    public void Dispose()
    {
        MyUtils.PersistentDataPath = null;
        // The cap is static, so the 50000 set by one test would otherwise make the 100000-byte
        // round trip fail if it ran later.
        MyUtils.MaxDecompressedBytes = 64 * 1024 * 1024;
        Directory.Delete(m_root, true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100000)]
    public void GzipRoundTrip(int size)
    {
        var data = new byte[size];
        new Random(7).NextBytes(data);
        Assert.Equal(data, MyUtils.Decompress(MyUtils.Compress(data)));
    }

    [Fact]
    public void DecompressionIsCapped()
    {
        MyUtils.MaxDecompressedBytes = 50000;
        // 200000 zero bytes compress to far less than 50000, so only a limit on the decompressed
        // output can raise the error here.
        var bomb = MyUtils.Compress(new byte[200000]);
        var ex = Assert.Throws<InvalidDataException>(() => MyUtils.Decompress(bomb));
        Assert.Contains("50000", ex.Message);
    }

    [Fact]
    public void NotGzipFails() => Assert.ThrowsAny<InvalidDataException>(() => MyUtils.Decompress(new byte[] { 1, 2, 3, 4 }));

    [Fact]
    public void TextFilesUnderThePersistentFolder()
    {
        Assert.True(MyUtils.WriteStringToFile("a longer text", "sub/dir/f.txt"));
        Assert.True(MyUtils.WriteStringToFile("short", "sub/dir/f.txt"));
        Assert.Equal("short", MyUtils.GetStringFromFile("sub/dir/f.txt"));
        // The first write left 13 characters and the second has 5, so a length of 5 shows that the
        // old tail was cut off.
        Assert.Equal(5, new FileInfo(Path.Combine(m_root, "sub/dir/f.txt")).Length);
        Assert.Null(MyUtils.GetStringFromFile("missing.txt"));
        File.WriteAllText(Path.Combine(m_root, "empty.txt"), "");
        Assert.Equal("", MyUtils.GetStringFromFile("empty.txt"));
        // The file exists, yet its absolute path is refused: names must be relative even when they
        // point inside the folder.
        Assert.Null(MyUtils.GetStringFromFile(Path.Combine(m_root, "sub/dir/f.txt")));
        MyUtils.DeleteFile("sub/dir/f.txt");
        Assert.False(File.Exists(Path.Combine(m_root, "sub/dir/f.txt")));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("")]
    public void EscapingOrRootedNamesAreRefused(string name)
    {
        var outside = Path.GetFullPath(Path.Combine(m_root, "..", "escape.txt"));
        Assert.False(MyUtils.WriteStringToFile("x", name));
        Assert.Null(MyUtils.GetStringFromFile(name));
        // The content is compared as well, so an unrelated escape.txt already lying in the temp
        // folder does not fail the test.
        Assert.False(File.Exists(outside) && File.ReadAllText(outside) == "x");
    }

    [Fact]
    public void ResourceRootIsCutBeforeConfigs()
    {
        var saved = MyUtils.ConfigJsonLoadPath;
        try
        {
            File.WriteAllText(Path.Combine(m_root, "probe.txt"), "x");
            // The loader path ends in /configs/json/, and probe.txt lies directly in m_root, so it
            // is found only if the part before configs serves as root.
            MyUtils.ConfigJsonLoadPath = () => m_root + "/configs/json/";
            Assert.True(MyUtils.FileIsExisting("probe.txt"));
            MyUtils.ConfigJsonLoadPath = () => "nothing-here";
            Assert.True(MyUtils.FileIsExisting(Path.Combine(m_root, "probe.txt")));
        }
        finally { MyUtils.ConfigJsonLoadPath = saved; }
    }

    [Fact]
    public void FirstIpv6SkipsLinkLocal()
    {
        var list = new[] { IPAddress.Parse("fe80::1"), IPAddress.Parse("10.0.0.1"), IPAddress.Parse("2001:db8::5") };
        Assert.Equal("2001:db8::5", MyUtils.FirstIpv6(list));
        Assert.Equal("", MyUtils.FirstIpv6(new[] { IPAddress.Parse("fe80::2") }));
    }
}

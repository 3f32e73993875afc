using System.IO.Compression;
using System.Text;
using Game.Util;

namespace Game.Tests.Util;

public class MyZipFileTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ziptests-" + Guid.NewGuid().ToString("N"));

    public MyZipFileTests() => Directory.CreateDirectory(m_dir);

    public void Dispose() => Directory.Delete(m_dir, true);

    private string MakeZip(string name, params (string entry, string? text)[] entries)
    {
        var path = Path.Combine(m_dir, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            var e = zip.CreateEntry(entry);
            if (text != null)
                using (var s = e.Open()) s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void PureNamesOfADirectory()
    {
        var path = MakeZip("a.zip", ("lua/", null), ("lua/a/", null), ("lua/a/b.lua", "x"), ("lua/c.txt", "y"), ("lua/d.lua", "z"));
        using var zip = ZipFile.OpenRead(path);
        string err = "";
        Assert.Equal(new List<string> { "b", "d" }, MyZipFile.GetAllFilePureNamesInZipDirectory(zip, "lua/", ".lua", ref err));
        Assert.Equal("", err);
        Assert.Equal(new List<string> { "lua/a/" }, MyZipFile.ZipFSDirectoryGetDirList(zip, "lua", ref err));
    }

    [Fact]
    public void ReadersReportThroughTheErrorText()
    {
        var path = MakeZip("b.zip", ("big.bin", new string('q', 20)));
        string err = "";
        Assert.Equal(20, MyZipFile.ZipFSReadFile(path, "big.bin", out var bytes, ref err));
        Assert.Equal(20, bytes.Length);
        Assert.Equal(-1, MyZipFile.ZipFSReadFile(path, "missing", out bytes, ref err));
        Assert.Empty(bytes);
        Assert.StartsWith("ZipFSIsFileExist exception Zip[", err);
        using var zip = ZipFile.OpenRead(path);
        var small = new byte[10];
        Assert.Equal(-1, MyZipFile.ZipFSReadFileInZipFileWithBuffer(zip, "big.bin", ref small, ref err));
        Assert.Equal("ZipFSReadFileInZipFileWithBuffer exception file[big.bin], buffer to small[10]/[20]", err);
        Assert.All(small, b => Assert.Equal(0, b));
        Assert.False(MyZipFile.ZipFSIsFileExistInZipFile(null, "x", ref err));
        Assert.Equal("oZipFile == null", err);
        Assert.True(MyZipFile.ZipFSIsFileExist(path, "big.bin", ref err));
        Assert.False(MyZipFile.ZipFSIsFileExist(Path.Combine(m_dir, "none.zip"), "big.bin", ref err));
    }

    [Fact]
    public void AllTextsOfADirectoryGoOnPastADamagedEntry()
    {
        var path = MakeZip("c.zip", ("cfg/a.json", new string('a', 4000)), ("cfg/b.json", "B"), ("cfg/c.txt", "C"));
        // Damage the compressed data of the first entry, which starts after its 30-byte header and name.
        var raw = File.ReadAllBytes(path);
        for (int i = 30 + "cfg/a.json".Length; i < 30 + "cfg/a.json".Length + 8; i++) raw[i] ^= 0xFF;
        File.WriteAllBytes(path, raw);
        string err = "";
        var texts = MyZipFile.ZipFSReadAllTextFromDir(path, "cfg", ".json", ref err);
        Assert.Equal("B", texts["cfg/b.json"]);
        Assert.False(texts.ContainsKey("cfg/c.txt"));
        Assert.Contains("file[cfg]", err);
    }

    [Fact]
    public void EscapingItemsAreRefusedAndReported()
    {
        var path = MakeZip("evil.zip", ("../escape.txt", "x"), ("/abs.txt", "y"), ("ok/fine.txt", "z"), ("a/../../up.txt", "w"));
        var target = Path.Combine(m_dir, "out");
        using var zip = ZipFile.OpenRead(path);
        Assert.Equal(3, ZipExtraction.ExtractAllSafely(zip, target));
        Assert.Equal("z", File.ReadAllText(Path.Combine(target, "ok/fine.txt")));
        Assert.False(File.Exists(Path.Combine(m_dir, "escape.txt")));
        Assert.False(File.Exists(Path.Combine(m_dir, "up.txt")));
    }

    [Fact]
    public void NestedArchiveIsExtractedBesideItsTarget()
    {
        var innerPath = MakeZip("inner.zip", ("Lua/main.lua", "print(1)"));
        var outer = Path.Combine(m_dir, "package.zip");
        using (var zip = ZipFile.Open(outer, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(innerPath, "assets/pack/lua.zip");
            using var s = zip.CreateEntry("assets/pack/broken.zip").Open();
            s.Write(new byte[] { 1, 2, 3 });
        }
        var root = Path.Combine(m_dir, "local") + "/";
        using var pkg = ZipFile.OpenRead(outer);
        Assert.True(ZipExtraction.ExtractNested(pkg.GetEntry("assets/pack/lua.zip")!, root, new object()));
        Assert.Equal("print(1)", File.ReadAllText(Path.Combine(root, "pack/Lua/main.lua")));
        Assert.False(ZipExtraction.ExtractNested(pkg.GetEntry("assets/pack/broken.zip")!, root, new object()));
    }

    // The outer entry's name decides what is deleted and where the inner archive goes: it is checked first.
    [Theory]
    [InlineData("assets/../victim.zip")]
    [InlineData("assets/../../victim.zip")]
    [InlineData("../victim.zip")]
    [InlineData("assets/a/..\\..\\victim.zip")]
    [InlineData("/tmp/victim.zip")]
    [InlineData("assets/")]
    public void ANestedArchiveNamedOutsideTheRootIsRefusedBeforeAnythingIsDeleted(string outerName)
    {
        var innerPath = MakeZip("inner.zip", ("x.txt", "1"), ("sub/", null));
        var outer = Path.Combine(m_dir, "package.zip");
        using (var zip = ZipFile.Open(outer, ZipArchiveMode.Create)) zip.CreateEntryFromFile(innerPath, outerName);
        var root = Path.Combine(m_dir, "data", "local") + "/";
        Directory.CreateDirectory(root);
        var victim = Path.Combine(m_dir, "data", "victim.zip");
        File.WriteAllText(victim, "keep");
        File.WriteAllText(Path.Combine(m_dir, "victim.zip"), "keep");
        using var pkg = ZipFile.OpenRead(outer);
        Assert.False(ZipExtraction.ExtractNested(pkg.Entries[0], root, new object()));
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(m_dir, "victim.zip")));
        Assert.False(File.Exists(Path.Combine(m_dir, "data", "x.txt")));
    }

    [Theory]
    [InlineData("../outdir/")]
    [InlineData("a/../../outdir/")]
    [InlineData("..\\outdir\\")]
    [InlineData("/outdir/")]
    public void FolderItemsOutsideTheTargetAreRefusedToo(string folder)
    {
        var path = MakeZip("dirs.zip", (folder, null), ("in/", null));
        var target = Path.Combine(m_dir, "out");
        using var zip = ZipFile.OpenRead(path);
        Assert.Equal(1, ZipExtraction.ExtractAllSafely(zip, target));
        Assert.True(Directory.Exists(Path.Combine(target, "in")));
        Assert.False(Directory.Exists(Path.Combine(m_dir, "outdir")));
    }

    // Patches the declared uncompressed size of the only entry, in its local and central headers.
    private static byte[] DeclareSize(byte[] zip, uint size)
    {
        var raw = (byte[])zip.Clone();
        for (int i = 0; i + 4 <= raw.Length; i++)
        {
            if (raw[i] != 'P' || raw[i + 1] != 'K') continue;
            if (raw[i + 2] == 3 && raw[i + 3] == 4) BitConverter.GetBytes(size).CopyTo(raw, i + 22);
            if (raw[i + 2] == 1 && raw[i + 3] == 2) BitConverter.GetBytes(size).CopyTo(raw, i + 24);
        }
        return raw;
    }

    [Theory]
    [InlineData(0xFFFFFFF0u)] // 4 GiB: past the cap
    [InlineData(0x20000000u)] // 512 MiB: at the cap, but the bytes are not there
    public void ADeclaredSizeReservesNothingBeforeTheBytesArrive(uint declared)
    {
        var path = MakeZip("size.zip", ("big.bin", "tiny"));
        var raw = DeclareSize(File.ReadAllBytes(path), declared);
        using var zip = new ZipArchive(new MemoryStream(raw), ZipArchiveMode.Read);
        var before = GC.GetAllocatedBytesForCurrentThread();
        string err = "";
        var n = MyZipFile.ZipFSReadFileInZipFile(zip, "big.bin", out var bytes, ref err);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8 << 20);
        Assert.True(n == -1 || bytes.Length == 4, err);
    }

    [Fact]
    public void ADamagedEntryListIsALoggedRefusal()
    {
        var path = MakeZip("dir.zip", ("a.txt", "x"));
        var raw = File.ReadAllBytes(path);
        for (int i = 0; i + 4 <= raw.Length; i++)
            if (raw[i] == 'P' && raw[i + 1] == 'K' && raw[i + 2] == 1 && raw[i + 3] == 2) raw[i + 2] = 9;
        using var zip = new ZipArchive(new MemoryStream(raw), ZipArchiveMode.Read);
        using var log = new Engine.LogCapture();
        string err = "";
        Assert.False(MyZipFile.ZipFSIsFileExistInZipFile(zip, "a.txt", ref err));
        Assert.Contains("damaged", err);
        Assert.Contains(log.Errors, e => e.Contains("damaged"));
    }
}

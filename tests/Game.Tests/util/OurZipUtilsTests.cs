using System.Collections;
using System.IO.Compression;
using System.Text;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class OurZipUtilsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ourzip-" + Guid.NewGuid().ToString("N"));
    private readonly Func<string> m_savedRoot = OurZipUtils.LocalDataRootPath;

    public OurZipUtilsTests()
    {
        Directory.CreateDirectory(m_dir);
        OurZipUtils.LocalDataRootPath = () => m_dir + "/local/";
    }

    public void Dispose()
    {
        OurZipUtils.LocalDataRootPath = m_savedRoot;
        m_host.Dispose();
        Directory.Delete(m_dir, true);
    }

    private static byte[] Zip(params (string name, string text)[] items)
    {
        using var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, text) in items)
                using (var s = z.CreateEntry(name).Open()) s.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    [Fact]
    public void AFailedArchiveStillEndsTheWaitAndIsReported()
    {
        var pkgPath = Path.Combine(m_dir, "pkg.zip");
        using (var pkg = ZipFile.Open(pkgPath, ZipArchiveMode.Create))
        {
            foreach (var (name, data) in new[] { ("assets/a/one.zip", Zip(("x.txt", "1"))), ("assets/b/bad.zip", new byte[] { 9, 9, 9 }), ("assets/c/evil.zip", Zip(("../../../outside.txt", "no"), ("ok.txt", "2"))) })
                using (var s = pkg.CreateEntry(name).Open()) s.Write(data);
        }
        using var zip = ZipFile.OpenRead(pkgPath);
        var unzip = new SceneObject("unzip").Add<OurZipUtils>();
        bool done = false;
        IEnumerator Wrap() { yield return unzip.UnZipZipEntrysByMultiThreading(zip.Entries.ToList()); done = true; }
        unzip.StartRoutine(Wrap());
        // The worker is a real thread: give it up to thirty seconds, a frame every 10 ms.
        var deadline = Environment.TickCount64 + 30_000;
        while (!done && Environment.TickCount64 < deadline)
        {
            m_host.Step();
            if (!done) Thread.Sleep(10);
        }
        Assert.Equal((3, true), (unzip.processsCount, done));
        Assert.Equal(3, unzip.processsCount);
        Assert.Equal(new[] { "assets/b/bad.zip" }, unzip.FailedEntries);
        Assert.Equal("1", File.ReadAllText(Path.Combine(m_dir, "local/a/x.txt")));
        Assert.Equal("2", File.ReadAllText(Path.Combine(m_dir, "local/c/ok.txt")));
        Assert.False(File.Exists(Path.Combine(m_dir, "outside.txt")));
    }

    [Fact]
    public void EmptyListEndsAtOnce()
    {
        var unzip = new SceneObject("unzip").Add<OurZipUtils>();
        var e = unzip.UnZipZipEntrysByMultiThreading(new List<ZipArchiveEntry>());
        Assert.False(e.MoveNext());
    }
}

using System.IO.Compression;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Game.Resources;

namespace Benchmarks;

/// <summary>
/// Installing one 32 MiB patch file (the worker's part: extract beside the target while hashing, compare, rename)
/// against the library's own extraction of the entry to a file followed by <see cref="MD5.HashData(Stream)"/>.
/// Goal: 1.2 times the baseline or less. <see cref="MainThreadPerFile"/> is what the main thread does per
/// installed file (records, and both lists of 1,000 entries handed to the background save); goal under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class PatchInstallBenchmarks
{
    private const int FileBytes = 32 << 20;
    private string m_folder = "";
    private byte[] m_archive = [];
    private string m_hash = "";
    private readonly Dictionary<string, string> m_md5List = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_abList = new(StringComparer.Ordinal);

    private Engine.HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new Engine.HeadlessHost(new Engine.HostConfig { InlineWorkers = false });
        m_folder = Path.Combine(Path.GetTempPath(), "patch-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(m_folder);
        // Half random, half repeated text: about as compressible as bundles and scripts together.
        var content = new byte[FileBytes];
        new Random(7).NextBytes(content.AsSpan(0, FileBytes / 2));
        for (var i = FileBytes / 2; i < FileBytes; i++) content[i] = (byte)"local function Update(dt) end\n"[i % 30];
        m_hash = Convert.ToHexStringLower(MD5.HashData(content));
        using (var ms = new MemoryStream())
        {
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            using (var s = zip.CreateEntry("file.bin", CompressionLevel.Fastest).Open())
                s.Write(content);
            m_archive = ms.ToArray();
        }
        for (var i = 0; i < 1000; i++)
        {
            m_md5List[$"AssetBundles/{i:x32}"] = m_hash;
            m_abList[$"{i:x32}"] = "1";
        }
    }

    private object? m_a, m_b;

    [GlobalCleanup]
    public void Cleanup()
    {
        Thread.Sleep(500); // the last background saves
        m_host?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public string ZipExtractThenHash()
    {
        var target = Path.Combine(m_folder, "raw.bin");
        using (var zip = new ZipArchive(new MemoryStream(m_archive, false), ZipArchiveMode.Read))
            zip.Entries[0].ExtractToFile(target, overwrite: true);
        using var f = File.OpenRead(target);
        return Convert.ToHexStringLower(MD5.HashData(f));
    }

    [Benchmark]
    public AssetBundlePatcher.InstallResult InstallArchive() =>
        AssetBundlePatcher.InstallArchive(m_archive, Path.Combine(m_folder, "file.bin"), m_hash);

    [Benchmark]
    public void MainThreadPerFile()
    {
        m_md5List["AssetBundles/new"] = m_hash;
        m_abList["new"] = "1";
        m_a = AssetBundleInitializer.SaveDicToFileInBackground(m_md5List, Path.Combine(m_folder, "patchedfilemd5list.txt"));
        m_b = AssetBundleInitializer.SaveDicToFileInBackground(m_abList, Path.Combine(m_folder, "patchedablist.txt"));
    }
}

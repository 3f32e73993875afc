/*
 * Fuzzes the zip reading and unpacking helpers and the gzip helper. For each zip input the data
 * folder is emptied, marker files are written beside it, and the surroundings are recorded as
 * text; after the reads and the nested unpacking they are recorded again, and a difference is
 * thrown as an exception so that the harness reports it. InvalidDataException is accepted only
 * where an archive is opened directly or gzip data is expanded; elsewhere it is a finding like
 * other exceptions.
 */
using System.IO.Compression;
using System.Text;
using Game.Util;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The application package's archives (entry reads, lists, nested archives unpacked into the data folder) and
/// the gzip helper. Unpacking must neither write nor delete anything outside the data folder.
/// </summary>
public sealed class ArchiveTargets : IFuzzTargets
{
    /// <summary>
    /// Builds an archive in memory. Null data leaves an entry without content, used here for folder
    /// names that end in a slash.
    /// </summary>
    private static byte[] Zip(CompressionLevel level, params (string name, byte[]? data)[] items)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in items)
            {
                var e = zip.CreateEntry(name, level);
                if (data == null) continue;
                using var s = e.Open();
                s.Write(data);
            }
        // Must come after the using block, because the central directory is written only when the
        // archive is disposed.
        return ms.ToArray();
    }

    /// <summary>
    /// Entry names match the paths the target asks for, so unmutated seeds get past the lookups.
    /// Where the outer archive is stored uncompressed, a mutated byte can land straight in a nested
    /// archive's headers; the Optimal one covers the compressed path.
    /// </summary>
    private static IEnumerable<byte[]> Packages()
    {
        var lua = Encoding.UTF8.GetBytes("return { version = 1 }");
        var inner = Zip(CompressionLevel.NoCompression, ("Lua/", null), ("Lua/a.lua", lua), ("configs/mp/chs/x.txt", [1, 2, 3]));
        var packed = Zip(CompressionLevel.Optimal, ("Lua/b.lua", lua), ("b.txt", Encoding.UTF8.GetBytes(new string('x', 300))));
        yield return Zip(CompressionLevel.NoCompression, ("assets/pack1.zip", inner), ("assets/sub/pack2.zip", packed), ("assets/Lua/", null), ("assets/Lua/m.lua", lua));
        yield return Zip(CompressionLevel.Optimal, ("assets/pack1.zip", inner), ("assets/Lua/m.lua", lua));
        yield return Zip(CompressionLevel.NoCompression, ("pack3.zip", Zip(CompressionLevel.NoCompression, ("x/y/z.bin", new byte[40]))));
    }

    /// <summary>
    /// Apart from the first, these are file names that occur in the seed packages. An entry that
    /// climbs one level out of the data folder would then meet an existing file, and overwriting or
    /// deleting it shows up in the comparison.
    /// </summary>
    private static readonly string[] Victims = ["victim", "pack1.zip", "a.lua", "x.txt", "m.lua"];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("zip-package", Packages, () => JsonTargets.InFolder(dir => input =>
        {
            // dir/root is the data folder; everything else in dir must stay as it is.
            var root = Path.Combine(dir, "root");
            // The folder is used again for later inputs, so what an earlier one unpacked must go,
            // and the marker files are rewritten, or the result would depend on the inputs before
            // it.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
            Directory.CreateDirectory(root);
            foreach (var v in Victims) File.WriteAllText(Path.Combine(dir, v), "keep");
            var package = Path.Combine(dir, "package.apk");
            File.WriteAllBytes(package, input);
            // Taken once the markers and the package are in place, so the harness's own writes do
            // not count as changes. The package itself is left out of the record.
            var before = Outside(dir, root);

            // Collects what the helpers report but is never checked: a reported error passes, and
            // only exceptions, limits and changed files count.
            var error = "";
            // These three take the path and run before the input is known to be an archive, so
            // they must cope with arbitrary bytes; an InvalidDataException that escapes them is a
            // finding.
            MyZipFile.ZipFSIsFileExist(package, "assets/pack1.zip", ref error);
            MyZipFile.ZipFSReadFile(package, "assets/Lua/m.lua", out _, ref error);
            MyZipFile.ZipFSReadAllTextFromDir(package, "assets/Lua", ".lua", ref error);
            ZipArchive zip;
            try
            {
                zip = ZipFile.OpenRead(package);
                // The entry list is read on first use. Touching it inside the try makes a damaged
                // directory fail here as a refusal, not later as a finding.
                _ = zip.Entries;
            }
            catch (InvalidDataException)
            {
                // Nothing has been unpacked by now, so the comparison is skipped.
                return; // not an archive: the package cannot be read, which start-up reports
            }
            using (zip)
            {
                MyZipFile.ZipFSIsFileExistInZipFile(zip, "assets/pack1.zip", ref error);
                MyZipFile.ZipFSReadFileInZipFile(zip, "assets/Lua/m.lua", out _, ref error);
                // The seeds' m.lua is 22 bytes and fits, but a mutated package may declare another
                // size, which the helper has to handle.
                var buffer = new byte[64];
                MyZipFile.ZipFSReadFileInZipFileWithBuffer(zip, "assets/Lua/m.lua", ref buffer, ref error);
                MyZipFile.GetAllFilePureNamesInZipDirectory(zip, "assets/Lua", ".lua", ref error);
                MyZipFile.ZipFSDirectoryGetDirList(zip, "assets/Lua", ref error);
                // At most eight nested archives are unpacked, which bounds the work when a package
                // lists many. The match is case-sensitive.
                foreach (var entry in zip.Entries.Where(e => e.FullName.EndsWith(".zip", StringComparison.Ordinal)).Take(8))
                    ZipExtraction.ExtractNested(entry, root + Path.DirectorySeparatorChar, OurZipUtils.m_lock);
            }
            var after = Outside(dir, root);
            if (before != after) throw new InvalidOperationException($"unpacking changed files outside the data folder: {before} -> {after}");
        }))
        { TestInputs = 600, MaxLength = 8192, Tokens = ["../"u8.ToArray(), "..\\"u8.ToArray(), "assets/../"u8.ToArray(), "/"u8.ToArray(), "PK\x03\x04"u8.ToArray(), "PK\x01\x02"u8.ToArray(), "PK\x05\x06"u8.ToArray()] };

        // The run of 5000 equal characters gives a seed that expands to far more than its own
        // size, and the empty text covers the smallest stream.
        yield return new FuzzTarget("gzip", () => new[] { "", "a", new string('z', 5000), "return { 1, 2, 3 }" }
            .Select(s => MyUtils.Compress(Encoding.UTF8.GetBytes(s))), input =>
        {
            try
            {
                // The result is dropped: the target checks how the call ends, not what it returns.
                MyUtils.GetStrInCompressByte(input);
            }
            catch (InvalidDataException)
            {
                // the stated refusal: damaged data, or data that expands beyond the limit
            }
        })
        { TestInputs = 8000 };
    }

    /// <summary>Every file outside the data folder with its size and text, in order: what must not change.</summary>
    private static string Outside(string dir, string root) => string.Join("|", Directory
        .GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Where(p => p != root && !p.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !p.EndsWith("package.apk", StringComparison.Ordinal))
        .OrderBy(p => p, StringComparer.Ordinal)
        .Select(p => File.Exists(p) ? $"{Path.GetRelativePath(dir, p)}:{File.ReadAllText(p)}" : Path.GetRelativePath(dir, p) + "/"));
}

/*
 * Fuzzes four steps of the patcher: reading the bundle map, reading and saving a local list,
 * parsing the patch list and installing an archive. Targets whose code works on paths write into a
 * folder supplied by JsonTargets.InFolder, while the patch list is parsed straight from text. The
 * map and the archive have their results checked, by a round trip and by comparing the folder's
 * contents; the other two fail only through an exception here. The archive target shares one
 * expected text and its hash between its samples and its check.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Game.Resources;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The patcher's inputs: the bundle map and the two local lists (read from files), the downloaded patch list,
/// and the downloaded patch archives, which must never touch anything but their one target file.
/// </summary>
public sealed class PatchListTargets : IFuzzTargets
{
    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Entry names are stored as given, "../" included, which lets the samples carry paths that
    /// point out of the folder.
    /// </summary>
    private static byte[] Zip(params (string name, string data)[] items)
    {
        var ms = new MemoryStream();
        // The archive has to be disposed before ToArray, because its central directory is written
        // on Dispose.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in items)
            {
                // Each entry stream closes at the end of its turn; an archive in Create mode
                // allows one open entry at a time.
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(U(data));
            }
        return ms.ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("bundle-map", () =>
        [
            U("a,m1,1,0,100,b,m2,1,100,50"),
            U("ui,0f3c,block0,4294967295,0"),
            U("a,m,1,0,1,a,m,2,3,4"),
        ], () => JsonTargets.InFolder(dir => input =>
        {
            var path = Path.Combine(dir, "innerabmap.txt");
            File.WriteAllBytes(path, input);
            var map = AssetBundleInitializer.GetABMapByPath(path);
            // What a valid map holds is written back to the same map.
            if (map.Count > 0 && !map.Keys.Any(k => k.Contains(',')))
            {
                // Commas separate the fields, so maps with a comma in a key are left out above.
                // SequenceEqual compares pairs in enumeration order, so the round trip must keep
                // the order as well as the contents.
                var again = AssetBundleInitializer.GetABMap(AssetBundleInitializer.FormatABMap(map));
                if (!again.SequenceEqual(map)) throw new InvalidOperationException("a bundle map does not survive writing and reading");
            }
        }))
        { TestInputs = 1500, Tokens = [","u8.ToArray(), "4294967296"u8.ToArray(), "-1"u8.ToArray(), "\n"u8.ToArray()] };

        // The samples mix both line endings and include a blank line, a line with no comma and one
        // with a third field.
        yield return new FuzzTarget("patch-lists", () =>
        [
            U("ui/main,1\nlua/game.lua,77aa01\r\n"),
            U("x,1\n\ny\nz,1,extra\n"),
        ], () => JsonTargets.InFolder(dir => input =>
        {
            var path = Path.Combine(dir, "patchedablist.txt");
            File.WriteAllBytes(path, input);
            var dic = AssetBundleInitializer.GetFileDicByPath(path);
            // Saves over the file just read, so the reader must have released it by now.
            AssetBundleInitializer.SaveDicToFile(dic, path);
        }))
        { TestInputs = 1500, Tokens = [","u8.ToArray(), "\r\n"u8.ToArray(), [0xEF, 0xBB, 0xBF], [0xFF, 0xFE]] };

        yield return new FuzzTarget("patch-list", () =>
        [
            U("Lua/GameMain.lua,2aadac597cbeac4d173f1c41efa9ad12,548,1.0.0.1\nAssetBundles/ui,9b2d,632,1.0.0.1\n"),
            U("../x,,0,1\nLua/a,h,-1,1\r\nbad line\na,b,1.5,c\n"),
        ], input =>
        {
            // The loop walks the whole result, so parsing runs to the end even if entries are
            // produced lazily.
            foreach (var e in AssetBundlePatcher.ParsePatchList(Encoding.UTF8.GetString(input)))
            {
                // Both answers are dropped: the names, "../x" among them, only have to be handled
                // without throwing.
                AssetBundlePatcher.IsSafeName("/tmp/fuzz-data/", e.Name);
                AssetBundlePatcher.BundlePathOf(e.Name);
            }
        })
        { TestInputs = 2000, Tokens = [","u8.ToArray(), "../"u8.ToArray(), "\\"u8.ToArray(), "\r\n"u8.ToArray(), "-2147483649"u8.ToArray()] };

        var expected = "print('patched')";
        // The hash covers the text the target should end up with, not the archive's bytes, and is
        // in lower-case hex.
        var hash = Convert.ToHexStringLower(MD5.HashData(U(expected)));
        // The samples are one plain archive, one with a climbing path of the same file name ahead
        // of the good entry, and one whose two entries both sit under other folders.
        yield return new FuzzTarget("patch-archive", () =>
        [
            Zip(("GameMain.lua", expected)),
            Zip(("../GameMain.lua", "evil"), ("GameMain.lua", expected)),
            Zip(("sub/GameMain.lua", "x"), ("/etc/GameMain.lua", "y")),
        ], () => JsonTargets.InFolder(dir => input =>
        {
            // dir/root/Lua/GameMain.lua is the target; nothing else may appear or change.
            var root = Path.Combine(dir, "root");
            var target = Path.Combine(root, "Lua", "GameMain.lua");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Both files are written again for each input, since an earlier one may have installed
            // its patch and the check below relies on "old".
            File.WriteAllText(target, "old");
            File.WriteAllText(Path.Combine(dir, "victim"), "keep");
            var result = AssetBundlePatcher.InstallArchive(input, target, hash);
            // Paths are made relative and sorted ordinally because Directory.GetFiles promises no
            // order and the comparison is with a fixed sequence.
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToArray();
            if (!files.SequenceEqual(["root/Lua/GameMain.lua", "victim"]) || File.ReadAllText(Path.Combine(dir, "victim")) != "keep")
                throw new InvalidOperationException("installing an archive left files other than its target: " + string.Join(", ", files));
            var now = File.ReadAllText(target);
            // The outcome picks the rule: Installed demands exactly the expected text, and any
            // other outcome demands "old". A half-written target therefore fails either way.
            if (result.Outcome == AssetBundlePatcher.InstallOutcome.Installed ? now != expected : now != "old")
                throw new InvalidOperationException($"the target holds \"{now}\" after {result.Outcome}");
        }))
        { TestInputs = 600, MaxLength = 8192, Tokens = ["../"u8.ToArray(), "GameMain.lua"u8.ToArray(), "PK\x03\x04"u8.ToArray(), "PK\x01\x02"u8.ToArray(), "PK\x05\x06"u8.ToArray()] };
    }
}

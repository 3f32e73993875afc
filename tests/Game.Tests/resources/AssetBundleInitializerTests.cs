/*
 * Checks how bundle maps and file lists are read from text and written back, then runs whole
 * startups to see which packaged files reach the data folder. The text tests call the static
 * readers with short strings. The startup tests fill a content folder, boot a StartupRun and step
 * it until a login is requested. The map read on the way ends up in static fields of
 * AssetBundleDownloader, which is why the class belongs to the global-state collection.
 */
using AssetBundles;
using Engine;
using Game.Core;
using Game.Resources;
using Game.Tests.Core;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public class AssetBundleInitializerTests
{
    /// <summary>
    /// Five fields per bundle: the key, then the four values of its ABItem. Both bundles share
    /// block "1", and b starts at 100, where a ends (0 + 100).
    /// </summary>
    private const string MapExample = "a,m1,1,0,100,b,m2,1,100,50";

    [Fact]
    public void TheMapExampleReadsAsTwoBundlesAndWritesBackExactly()
    {
        var map = AssetBundleInitializer.GetABMap(MapExample);
        Assert.Equal(new ABItem("m1", "1", 0, 100), map["a"]);
        Assert.Equal(new ABItem("m2", "1", 100, 50), map["b"]);
        Assert.Equal(MapExample, AssetBundleInitializer.FormatABMap(map));
    }

    [Theory]
    [InlineData(MapExample + ",x")]
    [InlineData("a,m1,1,0")]
    [InlineData("")]
    public void AFieldCountNotAMultipleOfFiveGivesAnEmptyMap(string text) =>
        Assert.Empty(AssetBundleInitializer.GetABMap(text));

    /// <summary>
    /// One value below zero, one just past the largest 32-bit unsigned number (4294967295), and one
    /// in hexadecimal notation.
    /// </summary>
    [Theory]
    [InlineData("a,m1,1,-1,100")]
    [InlineData("a,m1,1,0,4294967296")]
    [InlineData("a,m1,1,0x10,1")]
    public void ABadNumberIsAFormatErrorAndTheFileReadsAsEmpty(string text)
    {
        Assert.Throws<FormatException>(() => AssetBundleInitializer.GetABMap(text));
        var file = Path.GetTempFileName();
        using var log = new LogCapture();
        try
        {
            File.WriteAllText(file, text);
            // Reading by path catches the error that GetABMap throws, logs it with the file's path
            // and returns an empty map.
            Assert.Empty(AssetBundleInitializer.GetABMapByPath(file));
            Assert.Contains(log.Errors, e => e.Contains(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AListReadsEveryWellFormedLineAndSkipsAShortOne()
    {
        using var log = new LogCapture();
        var dic = AssetBundleInitializer.GetFileDicByStringArray(["x,1", "", "y", "z,1", "x,2,extra", "w,3\r"]);
        Assert.Equal(["x:2", "z:1", "w:3"], dic.Select(kv => $"{kv.Key}:{kv.Value}"));
        Assert.Contains(log.Entries, e => e.Message.Contains("line 3"));
        Assert.Empty(AssetBundleInitializer.GetFileDicByStringArray(null));
    }

    [Fact]
    public void AListIsWrittenAsKeyCommaValueAndNewlineThroughATemporaryFile()
    {
        var dir = Directory.CreateTempSubdirectory("lists").FullName;
        try
        {
            // The "sub" folder doesn't exist yet, so saving has to create it.
            var path = Path.Combine(dir, "sub", "patchedablist.txt");
            var dic = new Dictionary<string, string> { ["ui/a"] = "1", ["b"] = "2" };
            AssetBundleInitializer.SaveDicToFile(dic, path);
            // Comparing bytes pins a bare newline on each platform and no byte order mark.
            Assert.Equal("ui/a,1\nb,2\n"u8.ToArray(), File.ReadAllBytes(path));
            Assert.Equal(dic, AssetBundleInitializer.GetFileDicByPath(path));
            // A single file in the folder shows that the temporary one was moved into place, not
            // left behind.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
            AssetBundleInitializer.SaveDicToFile(null, path);
            AssetBundleInitializer.SaveDicToFile(dic, "");
            Assert.Empty(AssetBundleInitializer.GetFileDicByPath(Path.Combine(dir, "missing.txt")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Values below 1 print two decimals; from 1 upwards the text is a plain 100%, so 1.2 can't
    /// show 120%.
    /// </summary>
    [Theory]
    [InlineData(0.4567f, "A45.67%")]
    [InlineData(1.0f, "A100%")]
    [InlineData(1.2f, "A100%")]
    [InlineData(0f, "A0.00%")]
    public void PercentageTexts(float value, string expected) =>
        Assert.Equal(expected, AssetBundleInitializer.GetStringWithPercentage("A", value));

    /// <summary>
    /// Has to run before Boot. The notes file lies beside the banks folder to show that the copy
    /// picks out banks and not the whole fmod tree.
    /// </summary>
    private static void Package(StartupRun run)
    {
        Directory.CreateDirectory(Path.Combine(run.ContentRoot, "fmod", "banks"));
        File.WriteAllText(Path.Combine(run.ContentRoot, "fmod", "banks", "Master.bank"), "bank");
        File.WriteAllText(Path.Combine(run.ContentRoot, "fmod", "notes.md"), "not a bank");
        Directory.CreateDirectory(Path.Combine(run.ContentRoot, "AssetBundles"));
        File.WriteAllText(Path.Combine(run.ContentRoot, "AssetBundles", "innerabmap.txt"), MapExample);
    }

    [Fact]
    public void AFreshDataFolderGetsTheScriptsTablesAndBanksCopiedOnceAndTheMapFromThePackage()
    {
        using var first = new StartupRun();
        Package(first);
        // Gives the boot configuration the same four-part version as headcode.json, the value
        // later expected in lastclientVer.
        var boot = StartupRun.BootConfig("\"HeadCodeUrl\": \"\"").Replace("\"1.0\"", "\"1.0.0.0\"");
        File.WriteAllText(Path.Combine(first.ContentRoot, "headcode.json"), "{ \"patchVer\": \"1.0.0.0\" }");
        first.Boot(boot);
        // The login request comes after the copy and the map reading, so reaching it means both
        // are done.
        Assert.True(first.RunUntil(() => first.LoginRequests > 0));
        var local = first.PersistentRoot + "/Android/";
        Assert.Equal("bank", File.ReadAllText(local + "fmod/banks/Master.bank"));
        Assert.False(File.Exists(local + "fmod/notes.md"));
        Assert.False(File.Exists(local + "AssetBundles/1")); // the desktop reads its bundles in place
        Assert.True(File.Exists(local + "Lua/GameMain.lua"));
        Assert.Contains(first.Log.Entries, e => e.Message.Contains("copied") && e.Message.Contains("packaged files"));
        Assert.Contains(first.Log.Entries, e => e.Message.Contains("lists 2 bundles"));
        Assert.Contains(first.Log.Entries, e => e.Message.StartsWith("shaders:"));
        Assert.Equal(2, AssetBundleDownloader.InnerABMap!.Count);
        Assert.Equal(first.ContentRoot + "/AssetBundles/", AssetBundleDownloader.InnerPath);
        Assert.Equal(local + "AssetBundles/", AssetBundleDownloader.PatchedPath);
        Assert.Equal("1.0.0.0", SettingsStore.GetString("lastclientVer"));

        // Without this, disposing the first run would delete the data folder that the second run
        // has to find already filled.
        first.KeepFiles = true;
        first.Dispose();
        using var second = new StartupRun(first.Root);
        second.Boot(boot);
        Assert.True(second.RunUntil(() => second.LoginRequests > 0));
        // The copy is skipped on the second start, yet the map must still be loaded, as it lives
        // only in memory.
        Assert.DoesNotContain(second.Log.Entries, e => e.Message.Contains("copied"));
        Assert.Equal(2, AssetBundleDownloader.InnerABMap!.Count);
    }

    [Fact]
    public void TheUpdateServiceChannelReachesTheLoginWithTheSameMap()
    {
        using var run = new StartupRun();
        Package(run);
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.Equal(2, AssetBundleDownloader.InnerABMap!.Count);
    }

    [Fact]
    public void WithNoFilesToCopyTheCopyEndsInItsFirstFrame()
    {
        using var run = new StartupRun();
        // With these folders deleted and Package not called, no file is left that the copy would
        // take.
        Directory.Delete(Path.Combine(run.ContentRoot, "Lua"), true);
        Directory.Delete(Path.Combine(run.ContentRoot, "configs"), true);
        run.Boot(StartupRun.BootConfig("\"HeadCodeUrl\": \"nothing-here.json\""));
        run.Host.Step(1);
        var init = run.Start!.Object.Get<AssetBundleInitializer>() ?? new SceneObject("i").Add<AssetBundleInitializer>();
        var copy = init.CopyResourceFromPktStreamingAssets();
        // The coroutine is driven by hand: a first MoveNext of false means that it ended without
        // yielding a frame.
        Assert.False(copy.MoveNext());
        Assert.Contains(run.Log.Entries, e => e.Message.Contains("copied 0 packaged files"));
    }
}

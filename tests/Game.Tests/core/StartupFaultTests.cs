/*
 * Boots a whole client over a cut-scene template and a main script of its own, then checks that
 * the cut scene's parent object is the same one in C# and in the script's global table.
 */
using Engine;
using Game.Core;
using Ravel;

namespace Game.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public class StartupFaultTests
{
    /// <summary>
    /// One below 98,900,000, where ids begin to use the shared video template, so the record's own
    /// template path is loaded.
    /// </summary>
    private const uint CinemaId = 98_899_999u;

    /// <summary>
    /// Both copies are written, because a first start unpacks the packaged script over the local
    /// one.
    /// </summary>
    private static void WriteMainScript(StartupRun run, string source)
    {
        foreach (var lua in new[] { Path.Combine(run.ContentRoot, "Lua"), Path.Combine(run.PersistentRoot, "Android", "Lua") })
            File.WriteAllText(Path.Combine(lua, "GameMain.lua"), source);
    }

    [Fact]
    public void TheOpeningCutSceneHolderReachesTheScriptsPlayerDataTable()
    {
        using var run = new StartupRun();
        // The script has to create this global table itself, since the holder is looked up in it
        // below.
        WriteMainScript(run, "g_DataUserInfoManager = {} return {}");
        run.Tables.Sheet("tutorConst_newbieCreate.txt", ints: new() { ["openGameCG"] = (int)CinemaId });
        run.Tables.Keyed("cinemaPlay_cinemaPlay.txt", new() { [CinemaId] = [CinemaId, "Assets/Res/cinema/own.tmpl", ""] });
        Directory.CreateDirectory(Path.Combine(run.ContentRoot, "Assets/Res/cinema"));
        File.WriteAllText(Path.Combine(run.ContentRoot, "Assets/Res/cinema/own.tmpl"), """{ "format": "tmpl/1", "root": { "name": "Cinema" } }""");
        // Packs the template written just above, so it must come after that write and before Boot.
        run.BuildBundles();
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        var holder = DataUserInfoManager.Instance.cinemaParent;
        Assert.NotNull(holder);
        Assert.Equal(CinemaId.ToString(System.Globalization.CultureInfo.InvariantCulture), holder.Name);
        var seen = RavelManager.Instance!.GetRavelEnv()!.DoString("return g_DataUserInfoManager.cinemaParent")![0];
        Assert.Same(holder, seen);
    }
}

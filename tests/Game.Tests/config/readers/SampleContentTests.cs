/*
 * Copies the sample config files into the data root of a start-up run, boots the game on them and
 * checks what the config access point and the layer matrix then hold. Both tests begin with
 * BootWithSampleContent, which returns only once a login request has been seen, so the assertions
 * run against a finished start-up. The loaded tables and the matrix are state shared by the whole
 * process, hence the shared test collection. The expected texts and numbers are those of the
 * sample files, so an edit there can require one here.
 */
using Engine;
using Game.Config;
using Game.Tests.Core;

namespace Game.Tests.Config.Readers;

/// <summary>
/// The sample tables under content/configs/mp/ as start-up meets them: copied out of the packaged files into the
/// local data root, read through the config access point, the layer sheet applied to the engine's matrix.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SampleContentTests
{
    private static readonly string PackagedConfigs = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", "configs");

    /// <summary>
    /// Hands the running start-up to the caller, who must dispose it. The files have to be in place
    /// before Boot, because start-up reads them from the local data root.
    /// </summary>
    private static StartupRun BootWithSampleContent(string language)
    {
        var run = new StartupRun();
        foreach (var file in Directory.EnumerateFiles(PackagedConfigs, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the sub-folders: content/configs/mp/x ends up as
            // Android/configs/mp/x under the persistent root.
            string to = Path.Combine(run.PersistentRoot, "Android", "configs", Path.GetRelativePath(PackagedConfigs, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        run.UseSampleBundles();
        // The language is the only part of the boot settings that differs between cases.
        run.Boot("{ \"AppVersion4Stop\": \"1.0\", \"Languages\": [\"" + language + "\"], \"Channel\": 1 }");
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        return run;
    }

    [Theory]
    [InlineData("chs")]
    [InlineData("en")]
    public void StartUpReadsTheSampleTablesAndEveryLoginMessageExists(string language)
    {
        using var run = BootWithSampleContent(language);

        var login = ConfigDataMP.Getlogin_set();
        Assert.NotNull(login);
        Assert.Equal("解压完成，正在加载游戏", login.GetstringVal(login_set.string_drevin_decompressionPackOver));
        // Picks the message ids out of the sheet by key name, with case respected; the server
        // connection key lacks the msgID ending and is added by hand.
        var messageIds = login.login_set_uints.Where(p => p.Key.EndsWith("msgID", StringComparison.Ordinal) || p.Key == login_set.uint_SEVER_CAN_NOT_CONNECT).ToList();
        // Without this an empty selection would let the loop below pass without checking anything.
        Assert.NotEmpty(messageIds);
        foreach (var (key, id) in messageIds)
        {
            var (message, found) = ConfigDataMP.Getmessage_Message(id);
            Assert.True(found, $"{key} names message {id}, which the message table lacks");
            Assert.False(string.IsNullOrEmpty(message.m_Message));
            Assert.True(message.m_DisplayMode is 1 or 2);
        }
        Assert.Equal("{0}加入了公会。", ConfigDataMP.Getmessage_guildLog(1).record.m_log);
        Assert.True(ConfigDataMP.Getmessage_battleLog(2).found);
        Assert.Equal("20:00", ConfigDataMP.Getmessage_push(1).record.m_pushTime);
        Assert.Equal(12, ConfigDataMP.Getconst_const()!.GetintVal(const_const.int_createConst_CharLimit));
        // The world's own dialogs: an id of 0 would open an empty box.
        foreach (var key in new[] { const_const.int_dropToWaterTips, const_const.int_navigationIllegalMsg })
        {
            // The sheet stores this id as an int while the message table is keyed by uint, hence
            // the cast in the lookup.
            int id = ConfigDataMP.Getconst_const()!.GetintVal(key);
            var (message, found) = ConfigDataMP.Getmessage_Message((uint)id);
            Assert.True(found && !string.IsNullOrEmpty(message.m_Message), $"{key} names message {id}, which the message table lacks");
        }

        var localize = ConfigDataMP.GetlocalizeConst_localizeConst()!;
        // The value read here is itself the key of the font path table, so the next assertion
        // follows a link between two tables.
        string font = localize.GetstringVal(localizeConst_localizeConst.string_dynamicTextSizeFont01)!;
        Assert.Equal("Fonts/chs", ConfigDataMP.GetlocalizeConst_artFontPath(font).record.m_fontFolder);
        Assert.Equal(0.9f, localize.GetfloatVal(localizeConst_localizeConst.float_dynamicTextSizeProp02));
        Assert.True(ConfigDataMP.GetlocalizeConst_mouldCover(1001).found);
        // Checked last, so errors logged by the lookups above count as well as those from
        // start-up.
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void StartUpAppliesTheSampleLayerSheetToTheCollisionMatrix()
    {
        using var run = BootWithSampleContent("chs");
        int def = Layers.IndexOf("Default"), water = Layers.IndexOf("Water"), ui = Layers.IndexOf("UI"), fx = Layers.IndexOf("TransparentFX");

        Assert.True(CollisionMatrix.IsIgnored(def, water));
        Assert.True(CollisionMatrix.IsIgnored(def, ui));
        Assert.True(CollisionMatrix.IsIgnored(water, water));
        Assert.True(CollisionMatrix.IsIgnored(ui, ui));
        // Pairs that must still collide are checked too, so a sheet that switched off everything
        // would fail.
        Assert.False(CollisionMatrix.IsIgnored(def, def));
        Assert.False(CollisionMatrix.IsIgnored(def, fx));
    }
}

/*
 * Takes the start from a patched client to the login screen. LoadFrameWorkAndShowLogin drives it:
 * LoadFrameWork wakes the manager holders, waits for the data managers, places the UI root and may
 * prepare the opening cut-scene; then follow the sound banks, the play of that cut-scene, the
 * collision matrix and the login event. m_openingCinema carries the prepared cut-scene from the
 * first stage to the second. The cut-scene and collision tables are read only after the wait for
 * the data managers. m_patchUIManager may be null throughout and is given up once the login has
 * been requested.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Render;
using Game.Resources;
using Game.Services;
using Game.Ui;
using Game.Util;

namespace Game.Core;

// Loading the UI framework and showing the login panel, the opening cinema and the layer collision matrix.
public sealed partial class MainStart
{
    private const string TemplateExtension = AssetPaths.TemplateExtension;
    public const string UIRootPath = "Assets/Res/ui/UI";
    public const string VideoCinemaPath = "Assets/Res/design/video/Cinema_VideoPlay";
    /// <summary>
    /// Settings key that is 0 or absent while the opening is unseen; PlayOpeningCinema writes 1,
    /// and FixClient's clearing of the settings makes it unseen again.
    /// </summary>
    public const string CinemaHistoryStateKey = "CinemaHistoryState";
    public const string LoginPanelName = "UILoginPanel";
    /// <summary>
    /// Ids in this range, both ends included, share the one video template; 98,999,999 still does,
    /// 99,000,000 takes the path in its own record.
    /// </summary>
    private const uint FirstVideoCinemaId = 98_900_000;
    private const uint LastVideoCinemaId = 98_999_999;

    /// <summary>
    /// Last stage of both update routes: PatchCR and PatchCRforDrevin start it once the bundle
    /// manager has been initialised, which the asset loads below rely on.
    /// </summary>
    private IEnumerator LoadFrameWorkAndShowLogin()
    {
        AllSDKManager.Instance.TrackingEventGameInit();
        LanguageManager.Instance.LoadCommonTranslate();
        LanguageManager.Instance.IsInitMessagePackComplete = true;
        yield return LoadFrameWork();
        Log.Info("start-up: loading the sound banks");
        yield return FMODManager.LoadBanks(m_patchUIManager);
        // The opening plays once the banks are in, so its dialog and sound track are heard.
        if (m_openingCinema is { } opening)
        {
            // Cleared before the play, so the prepared cut-scene is handed over once and the field
            // does not hold on to it.
            m_openingCinema = null;
            yield return PlayOpeningCinema(opening.Cinema, opening.Name);
        }
        SetLayerCollider();
        AllSDKManager.Instance.TrackingEventGameInitFinish();
        Log.Info("start-up: asking the scripts to show the login screen (EVENT_UI_SHOW_UI \"UILoginPanel\")");
        // Raised before the event goes out, so a handler that reads the count finds this request
        // already in it.
        LoginShowRequests++;
        m_eventMgr.SendEvent(EventDef.EVENT_UI_SHOW_UI, [LoginPanelName]);
        // The field is cleared as well as the object destroyed, because other start-up steps test
        // it for null to learn whether there is a patch screen.
        if (m_patchUIManager != null) Destroy(m_patchUIManager);
        m_patchUIManager = null;
    }

    private IEnumerator LoadFrameWork()
    {
        if (m_patchUIManager != null)
        {
            m_patchUIManager.StepTitle = "";
            m_patchUIManager.StepDetail = LanguageManager.Instance.Translate("初始化游戏数据...");
            m_patchUIManager.DownLoadSizeText = "";
            // WaitForDataManagers only adds to this value, five times the frame time per frame: at
            // 30 frames a second that is about 0.17, so the bar is full after some six frames.
            m_patchUIManager.Progress = 0;
        }
        Log.Info("start-up: waking the Lua, sound and data managers");
        WakeHolder(m_RevlaManager, "RevlaManager");
        WakeHolder(m_FMODManager, "FMODManager");
        // The scripts' voice chat lives for the whole run beside the sound manager.
        if (Game.Services.Voice.TolmarManager.Instance == null) new SceneObject("TolmarManager").Add<Game.Services.Voice.TolmarManager>();
        WakeHolder(m_DataTopManager, "DataTopManager");
        // Returns only when the data managers are initialised; a failure is retried inside the
        // wait, so the steps below need no check for it.
        yield return WaitForDataManagers();
        // The wait can end before the bar has filled, so it is set to full here.
        if (m_patchUIManager != null) m_patchUIManager.Progress = 1;
        // Woken after the wait, unlike the other holders, so that whatever its activation starts
        // finds the data managers ready.
        WakeHolder(m_FrameWork, "FrameWork");

        Log.Info("start-up: loading the UI root");
        var ui = ResLoad.AsyncLoadAsset(UIRootPath + TemplateExtension, typeof(SceneObject), null, null);
        while (!ui.m_bIsDone) yield return null;
        LogBundleOf(UIRootPath + TemplateExtension);
        if (Instantiate(ui.m_oAssetObject, null) is { } root)
        {
            root.Activate(true);
            root.Name = "UI";
            root.Transform.Position = System.Numerics.Vector3.Zero;
            root.KeepAcrossLoads();
        }
        else
        {
            Log.Warning($"start-up: the UI root \"{UIRootPath}\" could not be loaded; continuing without it");
        }

        // Stands outside the history check, so it runs also when the opening has been seen.
        CinemaTracks.Register();
        if (SettingsStore.GetInt(CinemaHistoryStateKey, 0) == 0)
            yield return PrepareOpeningCinema();

        PerformanceLevelManager.Instance.Init();
    }

    /// <summary>
    /// Serves the log alone. An offset of 0 ends it without a line, before the dependencies are
    /// looked up.
    /// </summary>
    private static void LogBundleOf(string path)
    {
        var bundle = CommonUtility.GetBundleName(path);
        AssetBundles.AssetBundleDownloader.GetABBlockNameAndOffset(bundle, out var file, out var offset);
        if (offset == 0) return;
        var deps = AssetBundles.AssetBundleManager.Instance.GetDirectDependencies(bundle);
        Log.Info($"start-up: \"{path}\" from bundle {bundle} ({System.IO.Path.GetFileName(file)}, offset {offset}), depending on {(deps.Length == 0 ? "nothing" : string.Join(", ", deps))}");
    }

    /// <summary>
    /// Gives null for a failed load (null asset) as for any type but the two below; callers take
    /// null to mean that there is nothing to show.
    /// </summary>
    private static SceneObject? Instantiate(object? asset, Transform? parent) => asset switch
    {
        ObjectTemplate t => SceneObject.Instantiate(t, parent),
        SceneObject o => SceneObject.Instantiate(o, parent),
        _ => null,
    };

    /// <summary>
    /// A missing holder is only logged and the start goes on. The data managers are the exception
    /// in effect: WaitForDataManagers waits as long as they have no instance.
    /// </summary>
    private static void WakeHolder(SceneObject? holder, string name)
    {
        if (holder == null)
        {
            Log.Warning($"start-up: the first scene has no \"{name}\" holder");
            return;
        }
        holder.Activate(true);
        holder.Name = name;
        holder.KeepAcrossLoads();
    }

    /// <summary>
    /// Loads the opening cut-scene and leaves it inactive under a holder that outlives scene loads.
    /// It ends early, without a cut-scene, when the table is unavailable or has no record for the
    /// id.
    /// </summary>
    private IEnumerator PrepareOpeningCinema()
    {
        // Without the constants table the id is 0, which is looked up like any other and ends the
        // routine below if no record has it.
        var id = (uint)(ConfigDataMP.GettutorConst_newbieCreate()?.GetintVal(tutorConst_newbieCreate.int_openGameCG) ?? 0);
        cinemaPlay_cinemaPlay record;
        bool found;
        try
        {
            (record, found) = ConfigDataMP.GetcinemaPlay_cinemaPlay(id);
        }
        catch (Exception ex)
        {
            // An unavailable cut-scene table must not keep the player from the login screen.
            Log.Warning($"start-up: the cut-scene table is not available ({ex.Message}); no opening cut-scene");
            yield break;
        }
        if (!found) yield break;

        // For example, 98,900,001 loads the shared video template, while 5 loads its record's
        // m_resource, or an empty path if that is null.
        var path = id is >= FirstVideoCinemaId and <= LastVideoCinemaId
            ? VideoCinemaPath + TemplateExtension
            : record.m_resource ?? "";
        var load = ResLoad.AsyncLoadAsset(path, typeof(SceneObject), id, null);
        while (!load.m_bIsDone) yield return null;

        var name = id.ToString(CultureInfo.InvariantCulture);
        var holder = new SceneObject(name);
        if (Instantiate(load.m_oAssetObject, holder.Transform) is { } cinema)
        {
            // Kept inactive so that it does not run while the sound banks load; PlayOpeningCinema
            // activates it.
            cinema.Activate(false);
            cinema.Name = name;
            holder.KeepAcrossLoads();
            DataUserInfoManager.Instance.cinemaParent = holder;
            // The scripts play the cut-scene later, from their own player-data table.
            if (DataUserInfoManager.Instance.luaDataUserInfoManager is { } scripts) scripts.cinemaParent = holder;
            else if (OpeningCinemaOnHost) m_openingCinema = (cinema, name);
            else Log.Info("start-up: the opening cut-scene is kept for later; this run goes straight to the login screen");
        }
        else
        {
            Log.Warning($"start-up: the opening cut-scene \"{path}\" could not be loaded");
        }
    }

    /// <summary>
    /// Whether start-up plays the opening cut-scene itself, before the login screen, when the scripts have no
    /// player-data table to play it later. Runs of a fixed number of frames turn it off.
    /// </summary>
    public static bool OpeningCinemaOnHost = true;

    // The opening cut-scene prepared for the host's own play, waiting for the sound banks.
    private (SceneObject Cinema, string Name)? m_openingCinema;

    // The host's own play: the cut-scene runs to its end (or its skip button) and counts as seen.
    private static IEnumerator PlayOpeningCinema(SceneObject cinema, string name)
    {
        cinema.Activate(true);
        var director = cinema.Get<TimelinePlayer>();
        if (director == null)
        {
            // This exit leaves the history at 0, so the next start prepares the opening again.
            Log.Warning($"start-up: the opening cut-scene {name} has no director; nothing is played");
            cinema.Activate(false);
            yield break;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"start-up: playing the opening cut-scene {name} ({director.Duration:0.##} s) before the login screen"));
        director.Play();
        while (director != null && director.IsPlaying)
        {
            // The skip button may jump past the end while a dialog holds the director.
            if (director.Time >= director.Duration)
            {
                // Without this exit the wait would last for as long as the held director reports
                // that it is playing.
                director.Enabled = true;
                director.Stop();
                break;
            }
            yield return null;
        }
        // Written after the play, not before, so quitting halfway leaves the opening unseen; a
        // skip counts as seen.
        SettingsStore.SetInt(CinemaHistoryStateKey, 1);
        if (cinema != null) cinema.Activate(false);
        Log.Info($"start-up: the opening cut-scene {name} ended");
    }

    /// <summary>Applies the layer collision matrix of the config table; a missing table or unknown layer is skipped.</summary>
    private static void SetLayerCollider()
    {
        layer_collider table;
        try
        {
            table = ConfigDataMP.Getlayer_collider();
        }
        catch (Exception ex)
        {
            Log.Warning($"start-up: the layer collision table is not available ({ex.Message}); the default matrix stays");
            return;
        }
        foreach (var (rowName, columns) in table.layer_collider_bools)
        {
            var a = Layers.IndexOf(rowName);
            if (a < 0) continue;
            foreach (var (colName, collide) in columns)
            {
                // This column holds the row's key, not a layer, so it must not reach the layer
                // lookup.
                if (colName == "ID") continue;
                var b = Layers.IndexOf(colName);
                if (b < 0) continue;
                // The table says whether two layers collide, Ignore whether they do not, hence the
                // negation: true in the table becomes Ignore(a, b, false).
                CollisionMatrix.Ignore(a, b, !collide);
            }
        }
    }
}

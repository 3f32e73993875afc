using System.Reflection;
using Engine;

namespace Game.Core;

/// <summary>
/// The one reset of the process-wide state for tests and benchmarks: every static of the engine and the game goes
/// back to what it held when <see cref="ResetAll"/> first ran (test assemblies call it as they load, before any
/// test). Production code never calls it.
/// </summary>
public static class GlobalState
{
    // Statics that a reset must leave as they are, each with the reason.
    internal static readonly (string Name, string Why)[] Kept =
    [
        ("Engine.Log.s_sinks", "each sink belongs to whoever added it and is removed by it; a capture made before a reset must keep hearing"),
        ("Engine.EngineContext.s_primary", "the host sets it as it starts and clears it as it stops"),
        ("Engine.EngineContext.t_current", "the host sets it as it starts and clears it as it stops"),
        ("Engine.EngineObject.s_nextId", "object ids only need to be unique within the process; going back could reuse the id of a live object"),
        ("Engine.ThreadCheck.s_reported", "a once-per-process warning"),
        ("Engine.Shaders.s_ids", "shader property ids only need to stay the same within the process; builders keep ids made before a reset"),
        ("Engine.Shaders.s_names", "shader property ids only need to stay the same within the process; builders keep ids made before a reset"),
        ("Engine.Input.s_none", "the input without a running host: nothing polls it and no field can take its keyboard"),
        ("Ravel.ObjectTranslatorPool.s_translators", "each Lua state adds its translator as it opens and removes it as it closes; a reset would give a live state's number to the next one"),
        ("Ravel.ObjectTranslatorPool.s_byState", "each Lua state adds its translator as it opens and removes it as it closes; a reset would give a live state's number to the next one"),
        ("Engine.SceneObject.t_behaviourLists", "per-thread scratch lists, handed back empty after each use"),
        ("Engine.SceneObject.t_objectLists", "per-thread scratch lists, handed back empty after each use"),
        ("Engine.SkinnedMeshRenderer.t_spread", "per-thread scratch list, emptied before and after each use"),
        ("Engine.UiDrawList.t_corners", "per-thread scratch, overwritten by each use"),
        ("Engine.UiDrawList.t_graphics", "per-thread scratch, emptied before each use"),
        ("Engine.UiText.t_measure", "per-thread scratch layout, laid out anew by each use"),
        ("Game.Services.DesktopChannelSide.Instance", "holds no state: it answers every call the same way"),
        ("Game.Ui.LinkTokens.t_names", "per-thread scratch, emptied before each use"),
        ("Game.Ui.LinkTokens.t_replaced", "per-thread scratch, emptied before each use"),
        ("Game.Ui.LinkTokens.t_quadTags", "per-thread cache of written picture tags, a pure function of the key"),
        ("Game.Ui.LinkTokens.t_lastQuad", "the last written picture tag beside t_quadTags, a pure function of its key"),
        ("Game.Ui.InlineText._textBuilder", "scratch text, cleared before each use"),
        ("Game.Ui.LinkAvoidHeadText.s_TextBuilder", "scratch text, cleared before each use"),
        ("Game.Ui.LinkEventText.s_TextBuilder", "scratch text, cleared before each use"),
        ("Game.Ui.LinkTokens.s_TextBuilder", "scratch text, cleared before each use"),
        ("Game.Util.MD5FilesGenerator.m_sBuilder", "scratch text, cleared before each use"),
        ("VarnelCloud.Common.NonceSource.t_block", "per-thread random bytes, each used once as a nonce; a reset has nothing to put back"),
        ("VarnelCloud.Common.NonceSource.t_next", "per-thread random bytes, each used once as a nonce; a reset has nothing to put back"),
        ("VarnelCloud.Common.SigningState.t_state", "per-thread prepared signing keys and key order, pure functions of the secret, date, service and keys they are checked against on each use"),
        ("Game.Ui.LanguageText.s_layout", "scratch layout, laid out anew by each use"),
        ("Game.Ui.Text3D.s_measure", "scratch layout, laid out anew by each use"),
        ("Game.Config.ConfigSerializer.Options", "the table readers' options, made once and never changed"),
        ("Game.Config.ConfigSerializer.PlainOptions", "the table readers' options, made once and never changed"),
        ("Game.World.GPUInstancingDataReader.s_options", "the instance readers' options, made once and never changed"),
        ("Game.World.GPUInstancingDataReader.s_plainOptions", "the instance readers' options, made once and never changed"),
        ("Game.Util.MyZipFile.Cp437", "an encoding, made once"),
        ("Game.Util.MyUtils.s_strictUtf8", "an encoding, made once"),
        ("Game.Util.PinyinInitials.Gb2312", "an encoding, made once"),
        ("Game.Config.ParserUtility.Invariant", "the invariant number format, made once"),
        // Singletons behind a readonly Lazy, made on first use and kept for the run as before; they cannot be
        // made again without changing how they are made.
        ("Game.Config.ConfigDataMPBase<ClientPatrolNPCConfigManager>.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Config.ConfigDataMPBase<ConfigDataMPMap>.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Config.ConfigDataMPBase<ConfigDataMPTask>.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Features.DoraZaduBuildingManager.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Navigation.NavManager.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Navigation.OfflineMapDataManager.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Navigation.TeleporterManager.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.Net.IPAddressManager.s_instance", "a run-long singleton behind a readonly Lazy"),
        ("Game.World.SmoothLoadDataManager.s_instance", "a run-long singleton behind a readonly Lazy"),
    ];

    // Statics that a reset sets to a new value instead of the recorded one: singletons their owners make again on
    // first use, and objects whose recorded instance may have been changed in place.
    internal static readonly IReadOnlyDictionary<string, Func<object?>> Fresh = new Dictionary<string, Func<object?>>
    {
        ["Game.Core.EventMgr.s_instance"] = () => null,
        ["Game.World.TerrainDetailData.s_listeningOn"] = () => null,
        ["Engine.Gestures.Current"] = () => new Gestures(),
    };

    private static readonly object s_lock = new();
    private static StaticState? s_state;

    /// <summary>The engine's and the game's assemblies, whose statics the reset covers.</summary>
    public static Assembly[] Assemblies => [typeof(EngineObject).Assembly, typeof(GlobalState).Assembly];

    /// <summary>Puts every static of the engine and the game back to its first recorded value (recording it on the first call).</summary>
    public static void ResetAll()
    {
        lock (s_lock)
            State.Restore();
    }

    /// <summary>The record the reset restores from (made on first use).</summary>
    internal static StaticState State
    {
        get
        {
            lock (s_lock)
                return s_state ??= StaticState.Capture(Assemblies, Kept.Select(k => k.Name).Append(typeof(GlobalState).FullName!), Fresh);
        }
    }
}

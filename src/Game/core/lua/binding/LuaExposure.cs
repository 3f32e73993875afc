using System.Numerics;
using Game.Core;

namespace Ravel;

/// <summary>
/// The one list of host classes the scripts see, each under its script-visible name (`CS.&lt;namespace&gt;.&lt;class&gt;`).
/// A class not listed here crosses into Lua as an opaque handle, or with the members of its nearest listed
/// base class. Other subsystems add their classes to this list.
/// </summary>
public static class LuaExposure
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> s_names = new();

    static LuaExposure()
    {
        // The typed interfaces through which the host calls script tables.
        ObjectTranslator.RegisterInterfaceBridge<LuaUtil>(t => new LuaUtilBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<LuaDataUserInfoManager>(t => new LuaDataUserInfoManagerBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<LuaDataTaskInfoManager>(t => new LuaDataTaskInfoManagerBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<LuaPEXADataManager>(t => new LuaPEXADataManagerBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<System.Collections.IEnumerator>(t => new LuaEnumeratorBridge(t));

        // ---- Application core and Lua bridge ----
        // The bus and its ids.
        Expose(typeof(EventMgr));
        Expose(typeof(EventDef));
        Expose(typeof(EventDelegate));
        Expose(typeof(LuaSendEventDelegate));
        Expose(typeof(EventBehaviour));

        // The binding itself.
        Expose(typeof(LuaEnv));
        Expose(typeof(LuaTable));
        Expose(typeof(LuaFunction));
        Expose(typeof(LuaMemStream));
        Expose(typeof(VoidDelegate));

        // Start-up, boot configuration and the client's fixed values.
        Expose(typeof(MainStart));
        Expose(typeof(LoadingConfigManager));
        Expose(typeof(LoadingConfig));
        Expose(typeof(Config));
        Expose(typeof(CommonEnum));
        Expose(typeof(CommonEnum.ChannelName));
        Expose(typeof(CommonEnum.Sex));
        Expose(typeof(CommonEnum.MarriageState));
        Expose(typeof(CommonEnum.MarriageWeddingState));
        Expose(typeof(GameConfigBase));
        Expose(typeof(GameConfig));
        Expose(typeof(ApplicationManager));
        Expose(typeof(ProfilerSampleTools));
        Expose(typeof(ProcessBarArg));
        Expose(typeof(ShowLoginPanelArg));
        Expose(typeof(GameEndArg));

        // The Lua side of the application core.
        Expose(typeof(RavelManager));
        Expose(typeof(LuaBehaviour));

        // Timers, per-frame callbacks, deferred destruction, routines and pools.
        Expose(typeof(TimerManager));
        Expose(typeof(TimerItem));
        Expose(typeof(UpdateManager));
        Expose(typeof(FrameSeparator));
        Expose(typeof(GODestroyQueue));
        Expose(typeof(GlobalRoutineHost));
        Expose(typeof(ObjectPoolManager));
        Expose(typeof(ObjectPoolManager.PoolType));

        // Player data, constants, shared records and the log facade.
        Expose(typeof(DataManagerBase));
        Expose(typeof(DataUserInfoManager));
        Expose(typeof(GlobalConst));
        Expose(typeof(GlobalConst.FXType));
        Expose(typeof(GlobalConst.MessageType));
        Expose(typeof(GlobalConst.RaidAuthEnum));
        Expose(typeof(GlobalConst.OCDataType));
        Expose(typeof(GlobalConst.EscortCnpcStateBitMeaningEnum));
        Expose(typeof(GlobalConst.EscortPlayerStateMeaningEnum));
        Expose(typeof(GlobalIDConst));
        Expose(typeof(GMConst));
        Expose(typeof(PlayerPrefsKeyName));
        Expose(typeof(DataLevelSendInfo));
        Expose(typeof(HpChangedArgs));
        Expose(typeof(HpAlertArgs));
        Expose(typeof(AlertDamageArg));
        Expose(typeof(ShowDialogInfo));
        Expose(typeof(ShowChargeBarArg));
        Expose(typeof(PressSkillBtnArgs));
        Expose(typeof(UpdateGameTimeArg));
        Expose(typeof(ExchangeTarget));
        Expose(typeof(RaidDataInfo));
        Expose(typeof(Counter));
        Expose(typeof(CommonGcData));
        Expose(typeof(ItemBindType));
        Expose(typeof(ReliveType));
        Expose(typeof(BornStateEnum));
        Expose(typeof(CheckOpera));
        Expose(typeof(EntityRelation));
        Expose(typeof(DebugZeph));

        // ---- Utilities ----
        Expose(typeof(Game.Util.MyUtils));
        Expose(typeof(Game.Util.GameSceneType));
        Expose(typeof(Game.Util.GameSceneDetailType));
        Expose(typeof(Game.Util.GamePlayActionEnum));
        Expose(typeof(Game.Util.GamePlayIfEnterMapType));
        Expose(typeof(Game.Util.LayerName));

        // ---- Config data access and readers ----
        Expose(typeof(Game.Config.ConfigDataMP));
        Expose(typeof(Game.Config.ConfigData));

        // ---- Game-server connection ----

        // ---- Login service ----

        // ---- UI ----
        Expose(typeof(Game.Ui.UISlider));

        // ---- Engine types, under our engine's names ----
        Expose(typeof(Engine.EngineObject));
        Expose(typeof(Engine.SceneObject));
        Expose(typeof(Engine.Component));
        Expose(typeof(Engine.Behaviour));
        Expose(typeof(Engine.Transform));
        Expose(typeof(Engine.UiGroup));
        Expose(typeof(Engine.UiRect));
        Expose(typeof(Engine.Tween));
        Expose(typeof(Engine.Ease));
        Expose(typeof(Engine.PathType));
        Expose(typeof(Engine.TimelinePlayer));
        Expose(typeof(Engine.UiButton));
        Expose(typeof(Engine.UiToggle));
        Expose(typeof(Engine.UiDropdown));
        Expose(typeof(Engine.UiScrollView));
        Expose(typeof(Engine.UiSlider));
        Expose(typeof(Engine.UiTextInput));
        Expose(typeof(Engine.UiEvent));
        Expose(typeof(Engine.UiEvent<bool>));
        Expose(typeof(Engine.Gesture));
        Expose(typeof(Engine.Finger));
        Expose(typeof(Vector3));
        Expose(typeof(Vector2));

        // ---- Standard-library types the scripts receive from the host or from the container makers ----
        // The primitives are also the type arguments of the closed generic types below.
        foreach (var p in new[] { typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
                     typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(string) })
            Expose(p);
        // Importable as a type argument only: exposing it would hand every unlisted class its members.
        Alias(typeof(object), "System.Object");
        Expose(typeof(Type));
        Expose(typeof(object[]));
        Expose(typeof(List<object>));
        Expose(typeof(List<string>));
        Expose(typeof(List<float>));
        Expose(typeof(List<uint>));
        Expose(typeof(List<ushort>));
        Expose(typeof(List<ulong>));
        Expose(typeof(List<byte>));
        Expose(typeof(List<int>));
        Expose(typeof(List<Vector3>));
        Expose(typeof(Dictionary<string, object>));
        Expose(typeof(Dictionary<uint, object>));
        Expose(typeof(Dictionary<uint, List<object>>));
        Expose(typeof(Dictionary<uint, Dictionary<object, object>>));
        Expose(typeof(Dictionary<object, object>));
    }

    /// <summary>Runs the static declarations above; the translator calls it before its first conversion.</summary>
    internal static void EnsureDeclared() { }

    /// <summary>
    /// Adds a class under the name the scripts know it by: the system's own classes by their class name alone
    /// (nested ones as "Outer.Inner"), the binding's, the engine's and the standard library's by their full name,
    /// a closed generic type as "Name&lt;Arg,Arg&gt;" with its arguments' script names.
    /// </summary>
    public static void Expose(Type type) => Expose(type, ScriptFullName(type));

    internal static string ScriptFullName(Type type)
    {
        if (type.IsArray) return ScriptFullName(type.GetElementType()!) + "[]";
        var ns = type.Namespace;
        var name = type.IsNested ? ScriptFullName(type.DeclaringType!) + "." + type.Name : type.Name;
        if (!type.IsNested && ns != null && !IsOwnNamespace(ns)) name = ns + "." + name;
        if (!type.IsGenericType) return name;
        var tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(ScriptName)) + ">";
    }

    // The folders of the system's own code; the scripts name its classes without them.
    private static bool IsOwnNamespace(string ns) => ns == "Game" || ns.StartsWith("Game.", StringComparison.Ordinal);

    /// <summary>Adds a class under its script-visible full name ("EventMgr", "Engine.SceneObject").</summary>
    public static void Expose(Type type, string scriptFullName)
    {
        lock (s_lock)
        {
            s_byName[scriptFullName] = type;
            s_names[type] = scriptFullName;
        }
    }

    /// <summary>A further name a class can be imported by; its script name stays the first one.</summary>
    public static void Alias(Type type, string scriptFullName)
    {
        lock (s_lock) s_byName[scriptFullName] = type;
    }

    public static Type? Find(string scriptFullName)
    {
        lock (s_lock) return s_byName.TryGetValue(scriptFullName, out var t) ? t : null;
    }

    public static bool IsExposed(Type t)
    {
        lock (s_lock) return s_names.ContainsKey(t);
    }

    public static string ScriptName(Type t)
    {
        lock (s_lock) return s_names.TryGetValue(t, out var n) ? n : t.FullName ?? t.Name;
    }

    internal static Type? NearestExposedBase(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (IsExposed(b)) return b;
        return null;
    }
}

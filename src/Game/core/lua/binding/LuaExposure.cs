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
        ObjectTranslator.RegisterInterfaceBridge<System.Collections.IEnumerator>(t => new LuaEnumeratorBridge(t));

        // The bus and its ids (the scripts name them without a namespace).
        Expose(typeof(EventMgr), "EventMgr");
        Expose(typeof(EventDef), "EventDef");
        Expose(typeof(EventDelegate), "EventDelegate");
        Expose(typeof(LuaSendEventDelegate), "LuaSendEventDelegate");

        // The binding itself.
        Expose(typeof(LuaEnv), "Ravel.LuaEnv");
        Expose(typeof(LuaTable), "Ravel.LuaTable");
        Expose(typeof(LuaFunction), "Ravel.LuaFunction");
        Expose(typeof(LuaMemStream), "Ravel.LuaMemStream");
        Expose(typeof(VoidDelegate), "Ravel.VoidDelegate");

        // The Lua side of the application core.
        Expose(typeof(RavelManager), "RavelManager");
        Expose(typeof(LuaBehaviour), "LuaBehaviour");
        Expose(typeof(Game.Util.MyUtils), "MyUtils");
        Expose(typeof(DebugZeph), "DebugZeph");
        Expose(typeof(DataUserInfoManager), "DataUserInfoManager");

        // The game-server connection.
        Expose(typeof(Game.Net.NetworkManager), "NetworkManager");
        Expose(typeof(Engine.Gesture), "Engine.Gesture");
        Expose(typeof(Engine.Finger), "Engine.Finger");

        // Resources: the load facade, its request record, the template pools and the bundle downloader's switches.
        Expose(typeof(Game.Resources.ResLoad), "ResLoad");
        Expose(typeof(Game.Resources.AsyncLoadResult), "AsyncLoadResult");
        Expose(typeof(Game.Resources.AsyncLoadCallback), "AsyncLoadCallback");
        Expose(typeof(Game.Resources.ResPoolManager), "ResPoolManager");
        Expose(typeof(Game.Resources.ResPoolManager.PoolType), "ResPoolManager.PoolType");
        Expose(typeof(AssetBundles.AssetBundleDownloader), "AssetBundles.AssetBundleDownloader");

        // Engine types, under the names the scripts know them by, and under our own.
        Expose(typeof(Engine.EngineObject), "UnityEngine.Object");
        Expose(typeof(Engine.SceneObject), "UnityEngine.GameObject");
        Expose(typeof(Engine.Component), "UnityEngine.Component");
        Expose(typeof(Engine.Behaviour), "UnityEngine.Behaviour");
        Expose(typeof(Engine.Transform), "UnityEngine.Transform");
        Expose(typeof(Engine.UiGroup), "UnityEngine.CanvasGroup");
        Expose(typeof(Engine.UiRect), "UnityEngine.RectTransform");
        Expose(typeof(Engine.Tween), "DG.Tweening.Tween");
        Expose(typeof(Engine.Ease), "DG.Tweening.Ease");
        Expose(typeof(Engine.PathType), "DG.Tweening.PathType");
        Expose(typeof(Engine.TimelinePlayer), "UnityEngine.Playables.PlayableDirector");
        Expose(typeof(Engine.UiButton), "UnityEngine.UI.Button");
        Expose(typeof(Engine.UiToggle), "UnityEngine.UI.Toggle");
        Expose(typeof(Engine.UiDropdown), "UnityEngine.UI.Dropdown");
        Expose(typeof(Engine.UiScrollView), "UnityEngine.UI.ScrollRect");
        Expose(typeof(Engine.UiSlider), "UnityEngine.UI.Slider");
        Expose(typeof(Engine.UiTextInput), "UnityEngine.UI.InputField");
        Expose(typeof(Engine.UiEvent), "UnityEngine.Events.UnityEvent");
        Expose(typeof(Engine.UiEvent<bool>), "UnityEngine.UI.Toggle.ToggleEvent");
        Expose(typeof(Game.Ui.UISlider), "UISlider");
        Alias(typeof(Engine.SceneObject), "Engine.SceneObject");
        Alias(typeof(Engine.Transform), "Engine.Transform");

        // Game-server connection: the scripts read its versions, digests, addresses and flags, call the login,
        // relogin and logout operations, register out-event listeners and decode entity data through it.
        ExposeUnder("KBEngine",
            typeof(Game.Net.KBEngineApp),
            typeof(Game.Net.KBEngineApp.CLIENT_TYPE),
            typeof(Game.Net.KBEngineApp.NETWORK_ENCRYPT_TYPE),
            typeof(Game.Net.KBEngineArgs),
            typeof(Game.Net.KBEngineAppThread),
            typeof(Game.Net.Event),
            typeof(Game.Net.Dbg),
            typeof(Game.Net.DEBUGLEVEL),
            typeof(Game.Net.Messages),
            typeof(Game.Net.Message),
            typeof(Game.Net.MemoryStream),
            typeof(Game.Net.Bundle),
            typeof(Game.Net.KBEngineTime),
            typeof(Game.Net.ServerErrorDescrs),
            typeof(Game.Net.ServerErr),
            typeof(Game.Net.IPAddressManager));
        // The generated handler classes of the message table (Message_<name>).
        ExposeUnder("KBEngine", [.. typeof(Game.Net.Message).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Game.Net.Message)))]);

        // Login service: the login screen's scripts drive its client and read the records its events carry.
        ExposeUnder("CentralLoginClient",
            typeof(Game.Login.LoginClient),
            typeof(Game.Login.LoginData),
            typeof(Game.Login.ChracterData));
        Expose(typeof(Dictionary<string, int>), "System.Collections.Generic.Dictionary<System.String,System.Int32>");
        Expose(typeof(List<Game.Login.ChracterData>), "System.Collections.Generic.List<CentralLoginClient.ChracterData>");

        // Resources: until the UI framework lands, the scripts load a screen's content themselves.
        Expose(typeof(Game.Resources.ResLoad), "ResLoad");
        Expose(typeof(Engine.ObjectTemplate), "Engine.ObjectTemplate");

        // UI framework: the panel protocol, the translated texts and the kit's parts the panel scripts fill.
        Expose(typeof(Game.Ui.UIManager), "UIManager");
        Expose(typeof(Game.Ui.UIBase), "UIBase");
        Expose(typeof(Game.Ui.UIProperty), "UIProperty");
        Expose(typeof(Game.Ui.HideUIArg), "HideUIArg");
        Expose(typeof(Game.Ui.CloseUIType), "CloseUIType");
        Expose(typeof(Game.Ui.LanguageManager), "LanguageManager");
        Expose(typeof(Game.Ui.UIEventTriggerListener), "UIEventTriggerListener");
        Expose(typeof(Engine.UiText), "Engine.UiText");
        Alias(typeof(Engine.UiTextInput), "Engine.UiTextInput");
        Alias(typeof(Engine.UiButton), "Engine.UiButton");
        Alias(typeof(Engine.UiSlider), "Engine.UiSlider");
        Alias(typeof(Engine.UiDropdown), "Engine.UiDropdown");

        // Standard-library types the scripts receive from the host or from the container makers. The
        // primitives are also the type arguments of the closed generic types below.
        foreach (var p in new[] { typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
                     typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(string) })
            Expose(p, p.FullName!);
        // Importable as a type argument only: exposing it would hand every unlisted class its members.
        Alias(typeof(object), "System.Object");
        Expose(typeof(Type), "System.Type");
        Expose(typeof(object[]), "System.Object[]");
        Expose(typeof(Vector3), "UnityEngine.Vector3");
        Expose(typeof(Vector2), "UnityEngine.Vector2");
        Expose(typeof(List<object>), "System.Collections.Generic.List<System.Object>");
        Expose(typeof(List<string>), "System.Collections.Generic.List<System.String>");
        Expose(typeof(List<float>), "System.Collections.Generic.List<System.Single>");
        Expose(typeof(List<uint>), "System.Collections.Generic.List<System.UInt32>");
        Expose(typeof(List<ushort>), "System.Collections.Generic.List<System.UInt16>");
        Expose(typeof(List<ulong>), "System.Collections.Generic.List<System.UInt64>");
        Expose(typeof(List<byte>), "System.Collections.Generic.List<System.Byte>");
        Expose(typeof(List<int>), "System.Collections.Generic.List<System.Int32>");
        Expose(typeof(List<Vector3>), "System.Collections.Generic.List<UnityEngine.Vector3>");
        Expose(typeof(Dictionary<string, object>), "System.Collections.Generic.Dictionary<System.String,System.Object>");
        Expose(typeof(Dictionary<uint, object>), "System.Collections.Generic.Dictionary<System.UInt32,System.Object>");
        Expose(typeof(Dictionary<uint, List<object>>), "System.Collections.Generic.Dictionary<System.UInt32,System.Collections.Generic.List<System.Object>>");
        Expose(typeof(Dictionary<uint, Dictionary<object, object>>), "System.Collections.Generic.Dictionary<System.UInt32,System.Collections.Generic.Dictionary<System.Object,System.Object>>");
        Expose(typeof(Dictionary<object, object>), "System.Collections.Generic.Dictionary<System.Object,System.Object>");
    }

    /// <summary>Runs the static declarations above; the translator calls it before its first conversion.</summary>
    internal static void EnsureDeclared() { }

    /// <summary>Adds a class under its script-visible full name ("EventMgr", "UnityEngine.Vector3").</summary>
    public static void Expose(Type type, string scriptFullName)
    {
        lock (s_lock)
        {
            s_byName[scriptFullName] = type;
            s_names[type] = scriptFullName;
        }
    }

    /// <summary>
    /// Adds classes under a script namespace of their own, each by its class name; a nested class follows its
    /// outer class ("KBEngine.KBEngineApp.CLIENT_TYPE").
    /// </summary>
    public static void ExposeUnder(string scriptNamespace, params Type[] types)
    {
        foreach (var t in types)
        {
            var name = t.Name;
            for (var outer = t.DeclaringType; outer != null; outer = outer.DeclaringType) name = outer.Name + "." + name;
            Expose(t, scriptNamespace + "." + name);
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

using System.Text.RegularExpressions;
using Engine;
using Game.Core;
using Ravel;

namespace Game.Ui;

// A panel built ahead loads its script's module then, and makes the scripts' tables of the host classes its
// modules name, so that the waking at the showing only makes the panel's own table of the module.
public partial class UIBase : IPrepareAhead
{
    // Bounds of the walk over the modules a panel's script requires, and of the names taken from them.
    private const int MaxPreparedModules = 64;
    private const int MaxPreparedNames = 1024;

    private static readonly Regex s_requireRegex = new(@"require\s*\(?\s*[""']([^""'\r\n]+)[""']", RegexOptions.CultureInvariant);
    private static readonly Regex s_memberRegex = new(@"[.:]\s*([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.CultureInvariant);
    private static readonly Regex s_hostNameRegex = new(@"\bCS((?:\.[A-Za-z_][A-Za-z0-9_]*)+)", RegexOptions.CultureInvariant);

    /// <summary>
    /// Loads the module of a "UI/" script and the modules it requires, whose top-level code only defines (so it
    /// may run a frame early), after making the tables of the host classes they name and compiling the members
    /// they name. A module that fails here is left to the waking, which runs it again and reports it as before.
    /// </summary>
    public System.Collections.IEnumerator PrepareAhead()
    {
        if (string.IsNullOrEmpty(m_luaScript) || !m_luaScript.StartsWith("UI/", StringComparison.Ordinal)) yield break;
        if (RavelManager.Instance is not { } mgr || mgr.GetRavelEnv() is not { } env) yield break;
        // Without modules the waking runs the script's own bytes: nothing to load ahead.
        if (mgr.BootConfig.IsDevWinPkt()) yield break;
        var module = m_luaScript.Length > 4 ? m_luaScript[..^4] : m_luaScript;
        var members = new HashSet<string>(StringComparer.Ordinal);
        var types = new List<Type>();
        foreach (var _ in ReadModules(mgr, module, types, members)) yield return null;
        foreach (var t in types)
        {
            PrepareHostClass(env, t);
            yield return null;
        }
        // The members the modules name, on the classes they name and on the panel's object and transform (the
        // script's "gameObject"), compiled before their first call; then those on the classes the members return,
        // whose tables are made here too.
        var classes = new List<Type>(types) { typeof(SceneObject), Transform.GetType() };
        foreach (var _ in env.translator.CompileAhead(classes, members)) yield return null;
        // Loading the modules is a long step: it begins a frame.
        yield return IPrepareAhead.NextFrame;
        try
        {
            env.DoString("require('" + EscapeForLuaString(module) + "')", m_luaScript);
        }
        catch (LuaException)
        {
        }
    }

    /// <summary>
    /// The host classes the module and the modules it requires name ("CS.A.B"), in the order named; with
    /// <paramref name="members"/>, also the names they use after a dot or a colon.
    /// </summary>
    internal static List<Type> HostClassesNamed(RavelManager mgr, string module, HashSet<string>? members = null)
    {
        var types = new List<Type>();
        foreach (var _ in ReadModules(mgr, module, types, members)) { }
        return types;
    }

    // HostClassesNamed one module a step: the module, then each module it requires in the order found.
    private static IEnumerable<int> ReadModules(RavelManager mgr, string module, List<Type> types, HashSet<string>? members)
    {
        var modules = new List<string> { module };
        var seen = new HashSet<string>(StringComparer.Ordinal) { module };
        var known = new HashSet<Type>();
        for (int i = 0; i < modules.Count; i++)
        {
            if (mgr.GetLuaFileBytes(modules[i]) is not { } bytes) continue;
            var source = System.Text.Encoding.UTF8.GetString(bytes);
            if (members != null)
                foreach (Match m in s_memberRegex.Matches(source))
                    if (members.Count < MaxPreparedNames) members.Add(m.Groups[1].Value);
            foreach (Match m in s_requireRegex.Matches(source))
                if (modules.Count < MaxPreparedModules && seen.Add(m.Groups[1].Value)) modules.Add(m.Groups[1].Value);
            foreach (Match m in s_hostNameRegex.Matches(source))
            {
                if (types.Count >= MaxPreparedNames) break;
                // "CS.A.B.C": the longest leading names that are a class, and the classes nested in it.
                var parts = m.Groups[1].Value[1..].Split('.');
                var name = "";
                foreach (var part in parts)
                {
                    name = name.Length == 0 ? part : name + "." + part;
                    if (LuaExposure.Find(name) is { } t && known.Add(t)) types.Add(t);
                }
            }
            yield return i;
        }
    }

    // The class's table (its static side) and, for a class with objects, the objects' table.
    private static bool PrepareHostClass(LuaEnv env, Type type)
    {
        var L = env.rawL;
        int top = LuaDLL.lua_gettop(L);
        try
        {
            env.translator.PushClassTable(L, type);
            if (!(type.IsAbstract && type.IsSealed)) env.translator.PushTypeMetatable(L, type);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"ui: the scripts' table of {type.Name} could not be made ahead ({ex.Message}); it is made on first use");
            return false;
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }
}

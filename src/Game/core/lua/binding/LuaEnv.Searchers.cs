/*
 * Gives `require` its ways of finding a module. InstallSearchers passes four host functions to the
 * Lua helper "install_searchers"; it needs the helper table and the translator, so the constructor
 * calls it after both are set up. Each searcher reads the module name from stack index 1 and
 * returns how many values it pushed: a loader when it finds the module, otherwise a message or
 * nothing. A module that is found but does not compile raises a LuaRaise instead of counting as a
 * miss.
 */
using static Ravel.LuaDLL;

namespace Ravel;

// The module searchers of `require`: built-in modules, custom loaders, resources and the streaming assets.
public sealed partial class LuaEnv
{
    /// <summary>Reads a module from the engine's built-in resources ("a/b.lua"); null when there is none.</summary>
    public static Func<string, byte[]?>? BuiltinResourceLoader = ReadBuiltinResource;

    private static byte[]? ReadBuiltinResource(string path)
    {
        try
        {
            return Engine.BuiltinResources.Load<Engine.TextAsset>(path)?.Bytes;
        }
        catch (InvalidOperationException)
        {
            return null; // no engine host on this thread: there are no built-in resources to search
        }
    }

    /// <summary>The streaming-assets folder, the last place `require` looks. Set at start-up.</summary>
    public static string? StreamingAssetsPath;

    // Lua 5.4 puts "\n\t" before each searcher's message itself; the texts below therefore start without it.
    private void InstallSearchers()
    {
        var L = rawL;
        var top = lua_gettop(L);
        PushHelperRaw(L, "install_searchers");
        // The lambdas capture nothing and reach the environment through the translator they are
        // handed. The push order is the helper's argument order.
        translator.PushHostFunction(L, static (t, L) => t.luaEnv.SearchBuildin(L), -1);
        translator.PushHostFunction(L, static (t, L) => t.luaEnv.SearchCustomLoaders(L), -1);
        translator.PushHostFunction(L, static (t, L) => t.luaEnv.SearchResources(L), -1);
        translator.PushHostFunction(L, static (t, L) => t.luaEnv.SearchStreamingAssets(L), -1);
        var ok = lua_pcall(L, 4, 0, 0) == LUA_OK;
        // Also drops the error message of a failed call, so the stack is level before the throw.
        lua_settop(L, top);
        if (!ok) throw new InvalidOperationException("Can not set searcher!");
    }

    private void PushHelperRaw(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_helpersRef);
        lua_pushstring(L, name);
        lua_rawget(L, -2);
        // Takes out the helper table from beneath the value, leaving the stack exactly one higher.
        lua_remove(L, -2);
    }

    private int SearchBuildin(IntPtr L)
    {
        var name = lua_tostring(L, 1);
        if (name == null || !buildin_initer.TryGetValue(name, out var initer)) return 0;
        // The opener is only pushed here; `require` runs it as the module's loader.
        translator.PushHostFunction(L, initer, -1);
        return 1;
    }

    private int SearchCustomLoaders(IntPtr L)
    {
        var name = lua_tostring(L, 1) ?? "";
        foreach (var loader in customLoaders)
        {
            // A fresh copy for each loader, which may rewrite it by reference; the result names
            // the chunk, while messages keep the requested name.
            var real = name;
            var bytes = loader(ref real);
            // Only null means "not here": an empty array compiles as an empty chunk and ends the
            // search.
            if (bytes == null) continue;
            if (LoadChunk(L, bytes, "@" + real) != LUA_OK)
                throw new LuaRaise(string.Format("error loading module {0} from CustomLoader, {1}", name, lua_tostring(L, -1)));
            // `require` passes this second value on to the chunk as its extra argument.
            lua_pushstring(L, real);
            return 2;
        }
        lua_pushstring(L, string.Format("no such file '{0}' in CustomLoaders!", name));
        return 1;
    }

    private int SearchResources(IntPtr L)
    {
        var name = lua_tostring(L, 1) ?? "";
        var path = name.Replace('.', '/') + ".lua";
        // "ui.panel" is looked up as "ui/panel.lua"; "a..b" becomes "a//b.lua", whose empty
        // segment is refused, and is reported as missing.
        var bytes = IsSafeModulePath(path) ? BuiltinResourceLoader?.Invoke(path) : null;
        if (bytes == null)
        {
            lua_pushstring(L, string.Format("no such resource '{0}'", name));
            return 1;
        }
        if (LoadChunk(L, bytes, "@" + name) != LUA_OK)
            throw new LuaRaise(string.Format("error loading module {0} from resource, {1}", name, lua_tostring(L, -1)));
        return 1;
    }

    private int SearchStreamingAssets(IntPtr L)
    {
        var name = lua_tostring(L, 1) ?? "";
        var rel = name.Replace('.', '/') + ".lua";
        byte[]? bytes = null;
        if (StreamingAssetsPath is { Length: > 0 } root && IsSafeModulePath(rel))
        {
            var path = Path.Combine(root, rel);
            try
            {
                if (File.Exists(path)) bytes = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // After a failed read bytes stays null, so the script gets the ordinary "no such
                // file" message and only the log tells the cause.
                Engine.Log.Warning("cannot read module " + name + " from the streaming assets: " + ex.Message);
            }
        }
        if (bytes == null)
        {
            lua_pushstring(L, string.Format("no such file '{0}' in streamingAssetsPath!", name));
            return 1;
        }
        if (LoadChunk(L, bytes, "@" + name) != LUA_OK)
            throw new LuaRaise(string.Format("error loading module {0} from streamingAssetsPath, {1}", name, lua_tostring(L, -1)));
        return 1;
    }

    /// <summary>A module path from a script stays inside its root: no rooted path, no empty, "." or ".." segment.</summary>
    internal static bool IsSafeModulePath(string path)
    {
        // Path.Combine discards the root when its second part is rooted, hence the tests for a
        // leading slash and for drive colons.
        if (path.Length == 0 || path.Length > 1024 || path[0] == '/' || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var seg in path.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == ".." || seg.Any(char.IsControl)) return false;
        return true;
    }
}

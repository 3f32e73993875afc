using Game.Core;
using Ravel;

namespace Game.Net;

/// <summary>The Lua modules of the entity classes, each run once and kept by class name.</summary>
public static class LuaEntityDef
{
    private static readonly Dictionary<string, LuaEntityInterface> _luaClassMap = new(StringComparer.Ordinal);

    /// <summary>
    /// True for a class name that may become part of a module path. The proxy's class name comes from the
    /// server, so a name with a separator or "." could reach another script.
    /// </summary>
    public static bool IsModuleName(string? clsName)
    {
        if (string.IsNullOrEmpty(clsName)) return false;
        foreach (var c in clsName)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    public static LuaEntityInterface? getluaInterface(string clsName)
    {
        if (_luaClassMap.TryGetValue(clsName, out var cached)) return cached;
        if (!IsModuleName(clsName))
        {
            Dbg.ERROR_MSG("LuaEntityDef::getluaInterface: class name (" + clsName + ") is not a module name; the class has no module");
            return null;
        }
        LuaTable? table;
        try
        {
            table = RavelManager.Instance?.GetLuaTable("KBEngine/" + clsName);
        }
        catch (Exception e)
        {
            Dbg.ERROR_MSG("LuaEntityDef::getluaInterface: module KBEngine/" + clsName + " failed: " + e.Message);
            return null;
        }
        if (table == null) return null;
        var luaInterface = new LuaEntityInterface(table);
        _luaClassMap[clsName] = luaInterface;
        return luaInterface;
    }

    public static LuaTable? newLuaEntity(string clsName, int id) => getluaInterface(clsName)?.newObj(id);

    /// <summary>For tests: forgets the modules of a Lua environment that is gone.</summary>
    internal static void ResetForTests() => _luaClassMap.Clear();
}

using Engine;

namespace Game.Core;

// Stands in for the Lua environment manager until the Lua bridge lands: start-up wakes it, and the
// connection looks entity modules up by path.
public sealed class RavelManager : Behaviour
{
    public static RavelManager? Instance { get; private set; }

    private readonly Dictionary<string, LuaTable> _modules = new();

    protected override void OnAwake()
    {
        Instance = this;
        Log.Info("lua: the Lua environment manager stand-in woke (no scripts run)");
    }

    public void SetModule(string luaFilePath, LuaTable? table)
    {
        if (table == null) _modules.Remove(luaFilePath);
        else _modules[luaFilePath] = table;
    }

    public LuaTable? GetLuaTable(string luaFilePath) => _modules.GetValueOrDefault(luaFilePath);

    private readonly Dictionary<string, LuaTable> _globals = new();

    public void SetGlobal(string tableName, LuaTable? table)
    {
        if (table == null) _globals.Remove(tableName);
        else _globals[tableName] = table;
    }

    public LuaTable? GetGlobalTableFromEnv(string tableName) => _globals.GetValueOrDefault(tableName);
}

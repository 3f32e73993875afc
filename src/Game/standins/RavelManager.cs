namespace Game.Core;

// Stands in for the Lua manager until subsystem 1's bridge lands: modules are tables registered by path.
public sealed class RavelManager
{
    public static RavelManager Instance { get; } = new();

    private readonly Dictionary<string, LuaTable> _modules = new();

    public void SetModule(string luaFilePath, LuaTable? table)
    {
        lock (_modules)
        {
            if (table == null) _modules.Remove(luaFilePath);
            else _modules[luaFilePath] = table;
        }
    }

    public LuaTable? GetLuaTable(string luaFilePath)
    {
        lock (_modules) return _modules.GetValueOrDefault(luaFilePath);
    }
}

/*
 * Answers typed performance queries by calling the script function that has the member's own name,
 * so renaming a member here changes which function is looked up.
 */
using Ravel;

namespace Game.Render;

/// <summary>Calls the script table "g_PerformanceManager" through <see cref="LuaPerformanceManager"/>, the table first.</summary>
internal sealed class LuaPerformanceManagerBridge(LuaTable table) : LuaInterfaceBridge(table), LuaPerformanceManager
{
    private T Ask<T>(string name, params object?[] args)
    {
        var fn = m_table.Get<LuaFunction>(name) ?? throw new LuaException("no such function " + name);
        // Slot 0 holds the table as the script method's self: GetLoginLevel(101) sends [table,
        // 101].
        var all = new object?[args.Length + 1];
        all[0] = m_table;
        Array.Copy(args, 0, all, 1, args.Length);
        var r = fn.Call(all);
        var v = r is { Length: > 0 } ? r[0] : null;
        if (v is T t) return t;
        // No result or nil becomes false or 0 without an error; a 0 from GetLevelByGpu makes the
        // manager try GetLevelByMemory.
        if (v == null) return default!;
        // Converting to int rounds halves to even (2.5 gives 2); a value that cannot convert
        // throws, and the manager keeps its fallback.
        return (T)Convert.ChangeType(v, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsEnableHDR() => Ask<bool>(nameof(IsEnableHDR));
    public int GetLevelByGpu() => Ask<int>(nameof(GetLevelByGpu));
    public int GetLevelByMemory() => Ask<int>(nameof(GetLevelByMemory));
    public int GetLoginLevel(int level) => Ask<int>(nameof(GetLoginLevel), level);
    public int GetGuideLevel(int level) => Ask<int>(nameof(GetGuideLevel), level);
    public int GetMinLevel() => Ask<int>(nameof(GetMinLevel));
    public int GetMinLoginLevel() => Ask<int>(nameof(GetMinLoginLevel));
    public int GetMinGuideLevel() => Ask<int>(nameof(GetMinGuideLevel));
}

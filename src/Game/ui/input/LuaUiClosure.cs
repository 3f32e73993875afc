using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A script's handler for one UI happening: the script's table and its function, called with the table first.
/// Every listener's script setter binds through <see cref="Bind{T}"/>, so they all follow one rule.
/// </summary>
public sealed class LuaUiClosure<T>
{
    public readonly LuaTable table;
    public readonly LuaFunction? call;
    private readonly Component m_owner;

    private LuaUiClosure(LuaTable table, LuaFunction? call, Component owner)
    {
        this.table = table;
        this.call = call;
        m_owner = owner;
    }

    /// <summary>Without a table the handler stays; with a table and no function it becomes one that does nothing.</summary>
    public static void Bind(ref Action<T>? field, LuaTable? table, LuaFunction? call, Component owner)
    {
        if (table == null) return;
        field = new LuaUiClosure<T>(table, call, owner).Invoke;
    }

    public void Invoke(T argument)
    {
        if (call == null) return;
        try
        {
            call.Call(table, argument);
        }
        catch (LuaException ex)
        {
            // The script's own fault: logged with the element, and the next happening still reaches the script.
            var name = EngineObject.IsAlive(m_owner) ? m_owner.Object.Name : "(destroyed)";
            Log.Error($"ui: the script handler of {name} failed: {ex.Message}");
        }
    }
}

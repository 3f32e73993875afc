/*
 * Looks the script function up in the table on each call, so a replaced function takes effect at
 * once, and throws when none is found.
 */
using Engine;
using Game.Entity;
using Ravel;

namespace Game.Ui;

/// <summary>Calls the table's "InitHud" with the table first.</summary>
internal sealed class LuaUIHudManagerBridge(LuaTable table) : LuaUIHudManager
{
    public void InitHud(Camera? curUICamera, int nameType, ViewEntity viewEntity, SceneObject hudObj)
    {
        var fn = table.Get<LuaFunction>(nameof(InitHud)) ?? throw new LuaException("g_UIHudManager has no InitHud");
        fn.Call(table, curUICamera, nameType, viewEntity, hudObj);
    }
}

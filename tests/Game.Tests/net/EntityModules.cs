/*
 * Builds Lua source for entity modules that log their calls, and reads that log back. Recording
 * returns the text of one module, and TakeCalls fetches and empties the list. The list is a Lua
 * global, so modules of different classes add to it in call order.
 */
using Ravel;

namespace Game.Tests.Net;

/// <summary>
/// Entity class modules for the tests: each records every call in the global list ENTITY_CALLS as
/// "Class id function [detail]", and decodes the test property format (a name, a level) into the native
/// entity through the bridge.
/// </summary>
public static class EntityModules
{
    /// <summary>
    /// A name here without a body in Recording gets a default that logs only the name.
    /// </summary>
    private static readonly string[] Functions =
    [
        "new", "onRemoteMethodCall", "onUpdatePropertys", "callPropertysSetMethods", "setBoolProp", "onEnterWorld",
        "onEnterSpace", "onLeaveWorld", "onLeaveSpace", "onDestroy", "onPositionChanged", "onDirectionChanged",
    ];

    /// <summary>
    /// Names passed in without are not defined at all, so a test can see how a caller treats a
    /// module lacking them.
    /// </summary>
    public static string Recording(string className, params string[] without)
    {
        // Bodies for functions that take arguments or do more than log. Reads must follow the
        // order of the stream, as each moves its position on.
        var body = new Dictionary<string, string>
        {
            ["new"] = "function(eid) rec(eid, 'new') return { id = eid } end",
            ["onRemoteMethodCall"] = "function(self, stream) rec(self.id, 'onRemoteMethodCall ' .. stream:readUint16()) end",
            ["onUpdatePropertys"] = """
                function(self, stream)
                    local e = CS.KBEngine.KBEngineApp.app:findEntity(self.id)
                    -- Each property after its component and property ids, one byte each: the name, then the level.
                    stream:readUint8(); stream:readUint8()
                    e.name = stream:readString()
                    stream:readUint8(); stream:readUint8()
                    e.level = stream:readUint32()
                    rec(self.id, 'onUpdatePropertys')
                end
                """,
            ["setBoolProp"] = "function(self, name, value) self[name] = value rec(self.id, 'setBoolProp ' .. name .. ' ' .. tostring(value)) end",
            ["onPositionChanged"] = "function(self, old) rec(self.id, 'onPositionChanged') end",
            ["onDirectionChanged"] = "function(self, old) rec(self.id, 'onDirectionChanged') end",
        };
        var lines = new List<string>
        {
            "ENTITY_CALLS = ENTITY_CALLS or {}",
            "local M = {}",
            $"local function rec(id, what) ENTITY_CALLS[#ENTITY_CALLS + 1] = '{className} ' .. tostring(id) .. ' ' .. what end",
        };
        foreach (var f in Functions)
        {
            if (without.Contains(f)) continue;
            // For Avatar with id 5, the default onDestroy records "Avatar 5 onDestroy".
            lines.Add($"M.{f} = " + body.GetValueOrDefault(f, $"function(self) rec(self.id, '{f}') end"));
        }
        lines.Add("return M");
        return string.Join("\n", lines);
    }

    /// <summary>The calls recorded so far, cleared.</summary>
    public static List<string> TakeCalls(LuaEnv lua)
    {
        // The list is swapped for an empty one in the same script, so a second call returns only
        // newer entries; before any call it is empty, not nil.
        var calls = (lua.DoString("local c = ENTITY_CALLS or {} ENTITY_CALLS = {} return c")![0] as LuaTable)!;
        var list = new List<string>();
        // Lua lists start at 1, so the loop includes Length.
        for (var i = 1; i <= calls.Length; i++)
        {
            calls.Get(i, out string entry);
            list.Add(entry);
        }
        return list;
    }
}

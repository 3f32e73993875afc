namespace Game.Tests.Net;

/// <summary>
/// The packaged entity scripts a loopback test of a world cast runs: the module base, every class module the
/// content has and its class table, with a player module that does nothing on entering.
/// </summary>
public static class CastScripts
{
    public static void Load(ConnectionHarness h)
    {
        string lua = ContentLua();
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(lua, module)));
        foreach (var file in Directory.GetFiles(Path.Combine(lua, "KBEngine"), "*.lua"))
        {
            string module = "KBEngine/" + Path.GetFileName(file);
            if (module is not ("KBEngine/Remote.lua" or "KBEngine/EntityModule.lua" or "KBEngine/Avatar.lua")) h.Script(module, File.ReadAllText(file));
        }
        // Every class, as the content names them, not only the harness's four.
        h.Script("KBEngine/generated/EntityClass.lua", File.ReadAllText(Path.Combine(lua, "KBEngine", "generated", "EntityClass.lua")));
        h.Script("KBEngine/Avatar.lua", """
            local M = require("KBEngine/EntityModule").Make("Avatar")
            function M.onEnterWorld(self) end
            return M
            """);
    }

    /// <summary>The content's Lua folder, found upward from the test's folder.</summary>
    public static string ContentLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "Remote.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }
}

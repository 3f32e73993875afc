/*
 * Runs the real scripts from content/Lua in a test Lua manager, once as plain text and once
 * enciphered. The scripts are copied into the fixture first, then the manager is activated, three
 * frames pass and a UI event is sent. The results are read back from the main table, a module and
 * the log.
 */
using System.Text;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Tests.Core.Lua;

/// <summary>The scripts the client starts with, run as shipped and enciphered.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ContentScriptsTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Walks up from the test's output folder until a parent holds content/Lua/GameMain.lua, and
    /// throws if it reaches the root without one.
    /// </summary>
    private static string ContentLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Lua");
            if (File.Exists(Path.Combine(candidate, "GameMain.lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    private void CopyScripts(bool encipher)
    {
        var src = ContentLua();
        foreach (var file in Directory.GetFiles(src, "*.lua", SearchOption.AllDirectories))
        {
            // The relative path is kept because modules are required by folder, as in
            // Common/EventHooks.
            fx.Write(Path.GetRelativePath(src, file), File.ReadAllText(file), encipher);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameMainCountsFramesSeesTheLoginShowRequestAndDefinesClass(bool encipher)
    {
        CopyScripts(encipher);
        // The manager stays inactive until the log sink is attached; otherwise the "GameMain
        // started" line could be missed.
        var mgr = fx.Unwoken(LuaManagerFixture.Config(encipher));
        var lines = new List<string>();
        void Sink(LogEntry e) => lines.Add(e.Message);
        Log.AddSink(Sink);
        try
        {
            mgr.Object.Activate(true);
            fx.Host.Step(3);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UILoginPanel"]);
        }
        finally
        {
            // The sink list is global, so it is detached even when a script fails.
            Log.RemoveSink(Sink);
        }

        var main = mgr.m_luaTableMain!;
        Assert.Equal(3, main.Get<int>("frameCount"));
        // Lua integers come back as long; any other type turns into -1 and fails the comparison.
        Assert.Equal(1, mgr.GetRavelEnv()!.DoString("return require('Common/EventHooks').seen")![0] is long n ? (int)n : -1);
        Assert.Contains("GameMain started", lines);
        Assert.Equal("function", mgr.GetRavelEnv()!.DoString("return type(class)")![0]);
    }
}

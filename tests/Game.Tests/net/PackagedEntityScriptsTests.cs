/*
 * Runs a connection on the Lua scripts shipped under content/Lua instead of on test scripts. The
 * constructor clears the global state, copies the scripts into the fixture's folder and only then
 * starts Lua, so the app created in the test reads its class table from them. Dispose clears the
 * same state again before it lets the fixture go.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core.Lua;

namespace Game.Tests.Net;

/// <summary>The connection built on the scripts the client ships with.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PackagedEntityScriptsTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();

    public PackagedEntityScriptsTests()
    {
        // An app left by an earlier test is destroyed while its events and globals still exist;
        // only then are those cleared.
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        GlobalState.ResetAll();
        var src = ContentLua();
        foreach (var file in Directory.GetFiles(src, "*.lua", SearchOption.AllDirectories))
            fx.Write(Path.GetRelativePath(src, file), File.ReadAllText(file));
        fx.Start();
    }

    public void Dispose()
    {
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        GlobalState.ResetAll();
        fx.Dispose();
    }

    private static string ContentLua()
    {
        // Walks up from the test binaries until a folder holds content/Lua with GameMain.lua in
        // it, so the test does not depend on the build's output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Lua");
            if (File.Exists(Path.Combine(candidate, "GameMain.lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheConnectionReadsThePackagedClassTableAndEveryClassHasItsModule()
    {
        var app = new KBEngineApp(new KBEngineArgs { clock = new ManualNetClock() });
        Assert.Equal(24, EntityTypes.entitiesNames.Count);
        foreach (var (id, name) in EntityTypes.entitiesNames)
        {
            // The numeric id in the scripts' table must equal the enum value of the same name.
            Assert.Equal(id, (int)Enum.Parse<ClassType>(name));
            var module = LuaEntityDef.getluaInterface(name);
            Assert.NotNull(module);
            Assert.All(typeof(LuaEntityInterface).GetFields(), f => Assert.NotNull(f.GetValue(module)));
        }

        var lines = new List<string>();
        void Sink(LogEntry e) => lines.Add(e.Message);
        Log.AddSink(Sink);
        try
        {
            // The player entity has to exist before it can enter the world, so the calls run in
            // this order, all with entity id 10.
            app.Client_onCreatedProxies(1, 10, "Avatar");
            var s = Game.Net.MemoryStream.createObject();
            s.writeInt32(10);
            s.writeUint8(2);
            app.Client_onEntityEnterWorld(s);
            s.reclaimObject();
            app.Client_onEntityLeaveWorld(10);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.IsType<Avatar>(app.player());
        Assert.Contains(lines, l => l.Contains("Avatar 10 entered the world"));
        Assert.Contains(lines, l => l.Contains("Avatar 10 left the world"));
    }
}

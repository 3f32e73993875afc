using Engine;
using Ravel;

namespace Game.Tests.Core.Lua;

public sealed class ObjectLifetimeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaEnv env = new();

    public void Dispose()
    {
        env.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(45)]
    public void ADestroyedEngineObjectHeldByLuaLeavesThePoolWithinTheBoundOfTicks(int others)
    {
        env.DoString("keep = {}");
        using var keep = env.Global.Get<LuaTable>("keep");
        for (var i = 0; i < others; i++) keep.Set(i + 1, new object());
        var doomed = new SceneObject("doomed");
        env.Global.Set("doomed", doomed);
        EngineObject.DestroyNow(doomed);

        var bound = (env.translator.objects.Capacity + 19) / 20;
        for (var i = 0; i < bound; i++) env.Tick();

        Assert.False(env.translator.reverseMap.ContainsKey(doomed));
        Assert.Equal(others, env.translator.objects.Count - CountOtherSlots());
    }

    // Slots the environment itself uses (type objects behind class tables).
    private int CountOtherSlots()
    {
        var n = 0;
        for (var i = 0; i < env.translator.objects.Capacity; i++)
            if (env.translator.objects.Get(i) is Type) n++;
        return n;
    }

    // The bus hands the scripts a new argument array at every event; a handle no script holds any longer lets its
    // array go within a bounded number of ticks however few bytes the handles themselves take, so a crowd's
    // thousands of events a second do not pile up arrays between the collector's cycles.
    [Fact]
    public void HandlesThatNoScriptHoldsLetTheirObjectsGoAsFastAsTheyCome()
    {
        using var paced = new LuaEnv { GcPause = 100 };
        // The scripts' own few megabytes, as the client's keep: a cycle starts only once as much again was allocated.
        paced.DoString("live = {} for i = 1, 60000 do live[i] = tostring(i) .. ' kept' end");
        int most = 0;
        for (var frame = 0; frame < 2000; frame++)
        {
            for (var e = 0; e < 20; e++) paced.Global.Set("args", new object[] { frame, e });
            paced.Tick();
            most = Math.Max(most, paced.translator.objects.Count);
        }
        Assert.True(most < 4000, $"{most} host objects were held at once for 40,000 passed to the scripts");
    }

    [Fact]
    public void AMemberCallOnADestroyedObjectIsRefusedWithAClearError()
    {
        var go = new SceneObject("gone");
        env.Global.Set("go", go);
        EngineObject.DestroyNow(go);
        var r = env.DoString("return pcall(function() return go.Name end)");
        Assert.Equal(false, r![0]);
        Assert.Contains("destroyed", (string)r[1]!);
    }

    [Fact]
    public void TheLivenessWalkWrapsAtThePoolsEnd()
    {
        for (var i = 0; i < 5; i++) env.Global.Set("o" + i, new object());
        var n = env.translator.objects.Capacity;
        Assert.Equal((3 + 20) % n, env.translator.CheckLiveness(3, 20));
    }

    [Fact]
    public void AUserdataWhoseSlotWentToAnotherObjectNamesNothing()
    {
        var doomed = new SceneObject("doomed");
        env.Global.Set("old", doomed);
        EngineObject.DestroyNow(doomed);
        for (var i = 0; i < env.translator.objects.Capacity; i += 20) env.Tick();

        var fresh = new SceneObject("fresh");
        env.Global.Set("fresh", fresh);
        var r = env.DoString("return pcall(function() return old.Name end), fresh.Name");
        Assert.Equal(false, r![0]);
        Assert.Equal("fresh", r[1]);

        // The stale userdata's finaliser must leave the new object's slot alone.
        env.DoString("old = nil");
        env.FullGc();
        Assert.Equal("fresh", env.DoString("return fresh.Name")![0]);
    }
}

using System.Numerics;
using Engine;
using Game.Core;
using Game.Util;
using Ravel;

namespace Game.Tests.Core.Lua;

[Collection(GlobalStateCollection.Name)]
public sealed class LuaCallbackTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    private readonly RavelManager mgr;

    public LuaCallbackTests()
    {
        fx.Write("GameMain.lua", """
            calls = {}
            cb = {}
            function cb.done(self, t) calls[#calls + 1] = "done:" .. t.Object.Name end
            function cb.bad(self) error("completion failed") end
            function cb.three(self, a, b, c) calls[#calls + 1] = "three:" .. (a + b + c) end
            function cb.stopped(self, d) calls[#calls + 1] = "stopped" end
            function cb.frame(self, objs) calls[#calls + 1] = "frame:" .. objs.Length .. ":" .. objs[0] end
            g_LuaUtil = {}
            function g_LuaUtil.ParseChatString(self, s, mini) return s .. (mini and "!" or "?") end
            function g_LuaUtil.GetTreasureMapPosition(self, info) return { x = 1, y = 2, z = 3 } end
            return {}
            """);
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    private HeadlessHost host => fx.Host;

    private LuaEnv Env => mgr.GetRavelEnv()!;
    private LuaTable Cb => Env.Global.Get<LuaTable>("cb");
    private List<string> Calls() => Env.Global.Get<List<string>>("calls");

    [Fact]
    public void ATweenCompletionCallsTheNamedFunctionWithTableAndTransform()
    {
        var a = new SceneObject("A");
        MyUtils.DoMoveForLua(a.Transform, new Vector3(1, 0, 0), 0.2f, Cb, "done", Ease.Linear, false);
        MyUtils.DoScaleForLua(new SceneObject("B").Transform, Vector3.One * 2, 0.1f, Cb, "bad", Ease.Linear);
        MyUtils.DoLocalMoveX(new SceneObject("C").Transform, 3, 0.3f, Ease.Linear, Cb, "done");
        MyUtils.DoLocalMoveX(new SceneObject("D").Transform, 3, 0.1f, Ease.Linear, Cb, "");
        MyUtils.DoLocalMoveX(new SceneObject("E").Transform, 3, 0.1f, Ease.Linear, Cb, "missing");
        host.Step(5, 0.1f);
        Assert.Equal(["done:A", "done:C"], Calls());
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void AKilledTweenNeverCallsBack()
    {
        var t = MyUtils.DoPathForLua(new SceneObject("P").Transform, 0.3f, PathType.Linear, Ease.Linear, Cb, "done", [Vector3.One]);
        host.Step(1, 0.1f);
        t.Stop();
        host.Step(5, 0.1f);
        Assert.Empty(Calls());
    }

    [Fact]
    public void ATypedCallbackOfAMissingFunctionDoesNothingAndErrorsReachTheInvoker()
    {
        MyUtils.Get3IntAction(Cb, "three")(1, 2, 3);
        MyUtils.Get3IntAction(Cb, "nope")(1, 2, 3);
        Assert.Equal(["three:6"], Calls());
        var bad = MyUtils.GetFloatAction(Cb, "bad");
        Assert.Throws<LuaException>(() => bad(1f));
    }

    [Fact]
    public void EachStopRegistrationCallsOnceAndUnregisteringOneLeavesTheOther()
    {
        var director = new SceneObject("tl").Add<TimelinePlayer>();
        director.Duration = 0.1;
        var first = MyUtils.RegisterPlayableDirectorStoppedEventForLua(director, Cb, "stopped");
        MyUtils.RegisterPlayableDirectorStoppedEventForLua(director, Cb, "stopped");
        director.Play();
        host.Step(3, 0.1f);
        Assert.Equal(2, Calls().Count);
        MyUtils.UnRegisterPlayableDirectorStoppedEventForLua(director, first);
        director.Play();
        host.Step(3, 0.1f);
        Assert.Equal(3, Calls().Count);
    }

    [Fact]
    public void PausingATimelineHoldsItsTimeAndResumingGoesOnFromThere()
    {
        var director = new SceneObject("tl").Add<TimelinePlayer>();
        director.Duration = 10;
        director.Play();
        host.Step(2, 0.1f);
        MyUtils.PlayableDirectorSetPause(director, true);
        var held = director.Time;
        host.Step(3, 0.1f);
        Assert.Equal(held, director.Time);
        MyUtils.PlayableDirectorSetPause(director, false);
        host.Step(1, 0.1f);
        Assert.True(director.Time > held && director.IsPlaying);
    }

    [Fact]
    public void WaitForEndOfFrameCallsInTheSameFrameWithTheArrayAsOneValue()
    {
        host.Step(1);
        var frame = GameTime.FrameCount;
        Env.DoString("CS.MyUtils.WaitForEndOfFrame(cb, cb.frame, nil)");
        MyUtils.WaitForEndOfFrame(Cb, Cb.Get<LuaFunction>("frame"), ["x", 2]);
        Assert.DoesNotContain(Calls(), c => c.StartsWith("frame:2"));
        host.Step(1);
        Assert.Contains("frame:2:x", Calls());
        Assert.Equal(frame + 1, GameTime.FrameCount);
    }

    [Fact]
    public void LuaUtilCallsTheScriptTableTypedAndIsKept()
    {
        var util = MyUtils.luaUtil!;
        Assert.Equal("hi!", util.ParseChatString("hi", true));
        Assert.Equal(new Vector3(1, 2, 3), util.GetTreasureMapPosition(5));
        var ex = Assert.Throws<LuaException>(() => util.IsInTreasureMapRange());
        Assert.Equal("no such function IsInTreasureMapRange", ex.Message);
        Env.DoString("g_LuaUtil = nil");
        Assert.Same(util, MyUtils.luaUtil);
    }

    [Fact]
    public void ABehavioursTweenCompletionGetsTheTableBoundThen()
    {
        fx.Write("W.lua", "return { tag = 'w' }");
        var go = new SceneObject("W");
        go.Activate(false);
        var b = go.Add<LuaBehaviour>();
        b.m_luaScript = "W.lua";
        go.Activate(true);
        string? seen = null;
        b.AddTweenerMoveOnCompleteCallBack(go.Transform.Move(Vector3.One, 0.1f), t => seen = t?.Get<string>("tag"));
        host.Step(2, 0.1f);
        Assert.Equal("w", seen);
    }

    [Fact]
    public void ScriptsAddAndRemoveEventListenersWithPlusAndMinus()
    {
        var director = new SceneObject("tl").Add<TimelinePlayer>();
        director.Duration = 0.1;
        Env.Global.Set("director", director);
        Env.DoString("""
            stops = 0
            local function onStop(d) stops = stops + 1 end
            director:Stopped("+", onStop)
            director:Play()
            function removeStop() director:Stopped("-", onStop) end
            """);
        host.Step(3, 0.1f);
        Env.DoString("removeStop(); director:Play()");
        host.Step(3, 0.1f);
        Assert.Equal(1, Env.Global.Get<int>("stops"));
    }

    [Fact]
    public void AnAlphaTweenNeedsAUiGroupOnTheNodeItself()
    {
        var parent = new SceneObject("P");
        parent.Add<UiGroup>();
        var child = new SceneObject("C", parent.Transform);
        Assert.Null(MyUtils.DoAlphaForLua(child.Transform, 0, 0.1f, Cb, "done", Ease.Linear));
        var group = new SceneObject("G").Add<UiGroup>();
        Assert.NotNull(MyUtils.DoAlphaForLua(group.Transform, 0.25f, 0.1f, Cb, "done", Ease.Linear));
        host.Step(3, 0.1f);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(["done:G"], Calls());
    }

    [Fact]
    public void ARectSizeTweenEndsAtItsSize()
    {
        var rect = UiRect.CreateObject("R");
        MyUtils.DoRectTransformSizeDelta(rect, new Vector2(300, 40), 0.2f);
        host.Step(3, 0.1f);
        Assert.Equal(new Vector2(300, 40), rect.SizeDelta);
    }
}

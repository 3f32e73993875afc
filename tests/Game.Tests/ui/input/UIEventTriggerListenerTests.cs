/*
 * Tests UIEventTriggerListener in three ways: how Get finds the component, how script click
 * handlers replace each other, and how a click is consumed in a parent and child hierarchy. The
 * script tests call Click directly and read back the "calls" list that the Lua handlers fill. The
 * hierarchy test goes through a PointerRouter instead, because the question there is which object
 * receives the click.
 */
using System.Numerics;
using Engine;
using Game.Ui;
using Ravel;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIEventTriggerListenerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();

    public void Dispose()
    {
        // The Lua environment is disposed before the host whose scene objects its handlers were
        // given.
        m_env.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// DoString returns an array of the chunk's results, and the first is the table. Each handler
    /// takes that table as self and appends at #calls + 1, so the list keeps call order from index
    /// 1.
    /// </summary>
    private LuaTable Table() => (LuaTable)m_env.DoString("""
        local t = { calls = {} }
        function t.first(self, go) self.calls[#self.calls + 1] = "first " .. go.Name end
        function t.second(self, go) self.calls[#self.calls + 1] = "second " .. go.Name end
        return t
        """)![0]!;

    private static string[] Calls(LuaTable t) => ScriptCalls.Of(t);

    [Fact]
    public void GetReturnsTheListenerAlreadyThere()
    {
        var go = new SceneObject("btn");
        var a = UIEventTriggerListener.Get(go);
        Assert.Same(a, UIEventTriggerListener.Get(go));
        var all = new List<UIEventTriggerListener>();
        go.GetAll(all);
        Assert.Single(all);
    }

    /// <summary>
    /// "first" is set beforehand in each case. A second setter with a table replaces it, a null
    /// function with a table clears it, and a null table leaves "first" in place.
    /// </summary>
    [Theory]
    [InlineData("second", true, new[] { "second btn" })]
    [InlineData("none", true, new string[0])]
    [InlineData("second", false, new[] { "first btn" })]
    public void TheLastScriptSetterWinsAndWithoutATableNothingChanges(string then, bool withTable, string[] expected)
    {
        var go = new SceneObject("btn");
        var t = Table();
        var l = UIEventTriggerListener.Get(go);
        l.SetLuaOnClick(t, t.Get<LuaFunction>("first"));
        l.SetLuaOnClick(withTable ? t : null, then == "none" ? null : t.Get<LuaFunction>(then));
        l.Click();
        Assert.Equal(expected, Calls(t));
    }

    [Fact]
    public void AnUnsetClickIsTakenAndDoesNotReachTheParent()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        var router = system.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var parent = UiRect.CreateObject("parent", canvas);
        parent.SizeDelta = new Vector2(100, 100);
        parent.Position = new Vector3(200, 200, 0);
        parent.Object.Add<UiImage>();
        var parentClicks = 0;
        UIEventTriggerListener.Get(parent.Object).onClick = _ => parentClicks++;
        var child = UiRect.CreateObject("child", parent);
        child.SizeDelta = new Vector2(50, 50);
        child.Object.Add<UiImage>();
        // No onClick is assigned: the listener's mere presence on the child must stop the click.
        // The child lies at the parent's centre, so (200, 200) is inside both.
        UIEventTriggerListener.Get(child.Object);
        m_host.Step();
        router.Process(new Vector2(200, 200), true, 0);
        router.Process(new Vector2(200, 200), false, 0);
        Assert.Equal(0, parentClicks);
    }
}

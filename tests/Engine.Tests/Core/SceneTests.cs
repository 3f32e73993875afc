/*
 * Checks scene loading and the text dump of a scene on a headless host. A load by LoadNow is done
 * on return, while LoadAsync hands back an operation that the next step completes, with or without
 * an error.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ASingleLoadKeepsPersistentObjectsAndTearsDownTheRest()
    {
        var events = new List<string>();
        SceneSystem.Register("A", s => new SceneObject("a-obj"));
        SceneSystem.Register("B", s => new SceneObject("b-obj"));
        SceneSystem.SceneLoaded += (s, m) => events.Add("loaded " + s.Name);
        SceneSystem.SceneUnloaded += s => events.Add("unloaded " + s.Name);

        SceneSystem.LoadNow("A");
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        var aObj = SceneObject.FindByName("a-obj")!;
        // The lookup happens while A is active, so the reference can be tested after the load has
        // destroyed its object.
        Assert.Equal("A", aObj.Scene.Name);

        var op = SceneSystem.LoadAsync("B");
        Assert.False(op.IsDone);
        m_host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneSystem.Active.Name);
        Assert.True(aObj == null);
        Assert.True(kept != null);
        Assert.True(kept.Scene.IsPersistent);
        Assert.NotNull(SceneObject.FindByName("b-obj"));
        // Each new scene is reported as loaded before the one it replaces is reported as unloaded,
        // the initial "Untitled" scene included.
        Assert.Equal(["loaded A", "unloaded Untitled", "loaded B", "unloaded A"], events);
    }

    [Fact]
    public void AnUnknownSceneFailsWithAnError()
    {
        using var log = new LogCapture();
        // An unknown name does not throw here: the operation still becomes done in the next step,
        // carrying its error, which is also logged.
        var op = SceneSystem.LoadAsync("nowhere");
        m_host.Step(1);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains(log.Errors, e => e.Contains("nowhere"));
    }

    [Fact]
    public void SceneDumpIsDeterministic()
    {
        var root = new SceneObject("root");
        new SceneObject("child", root.Transform).Activate(false);
        Assert.Equal("Untitled\n  root [Transform]\n    child (inactive) [Transform]\n", SceneDump.ToText(SceneSystem.Active));
    }
}

using System.Numerics;
using Game.Config;
using Game.Entity;

namespace Game.Tests.Entity;

/// <summary>The line a creature draws to its picked target: made once, stretched anew, hidden, given back.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TargetLineTests : IDisposable
{
    private const uint Line = 31700005;
    private readonly SkillViews s = new();

    public TargetLineTests() => s.Effects[Line] = new fx_fx { m_Id = Line, m_fileName = "line.tmpl" };

    public void Dispose() => s.Dispose();

    [Fact]
    public void TheLineIsMadeOnceAndStretchedToEachNewTargetThenHiddenAndGivenBack()
    {
        var wolf = s.Monster(5, Vector3.Zero);
        var a = s.Monster(6, new Vector3(0, 0, 4));
        var b = s.Monster(7, new Vector3(3, 0, 0));
        wolf.SetSelectedTargetLine(6, Line);
        s.Seconds(0.1f);
        var line = wolf.m_selectedTargetFx;
        Assert.NotNull(line);
        Assert.Equal(new Vector3(0, 1, 0), line!.Position);
        Assert.Equal(Vector3.Distance(line.Position, a.Transform.Position), line.LocalScale.Z, 3);

        wolf.SetSelectedTargetLine(7, Line);
        Assert.Same(line, wolf.m_selectedTargetFx);
        Assert.Equal(Vector3.Distance(line.Position, b.Transform.Position), line.LocalScale.Z, 3);
        Assert.Single(s.Spawned);

        // A target without a view hides the line; our own id, id 0 and effect 0 change nothing.
        wolf.SetSelectedTargetLine(99, Line);
        Assert.False(line.Object.SelfActive);
        wolf.SetSelectedTargetLine(5, Line);
        wolf.SetSelectedTargetLine(0, Line);
        wolf.SetSelectedTargetLine(6, 0);
        Assert.False(line.Object.SelfActive);

        wolf.ClearSelectedTargetLine();
        s.Seconds(0.05f);
        Assert.Null(wolf.m_selectedTargetFx);
        Assert.False(Engine.EngineObject.IsAlive(line));
    }
}

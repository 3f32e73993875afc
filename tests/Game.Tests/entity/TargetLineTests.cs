/*
 * Follows the target line from a creature's choice to the spawned effect. The first test calls
 * SetSelectedTargetLine directly; the second starts from the entity's selected id and lets the
 * creature's config row name the effect. SkillViews records each spawn, so one entry in Spawned
 * means the line was reused.
 */
using System.Numerics;
using Game.Config;
using Game.Entity;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>The line a creature draws to its picked target: made once, stretched anew, hidden, given back.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TargetLineTests : IDisposable
{
    private const uint Line = 31700005;
    private readonly SkillViews s = new();

    /// <summary>
    /// SkillViews looks effects up in this dictionary at the time of the request, so a row added
    /// after its construction is found.
    /// </summary>
    public TargetLineTests() => s.Effects[Line] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = Line, m_fileName = "line.tmpl" };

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
        // The line starts 1 above the wolf and its Z scale is its length: the target at (0, 0, 4)
        // gives the root of 17, about 4.12, and the one at (3, 0, 0) the root of 10, about 3.16.
        Assert.Equal(Vector3.Distance(line.Position, a.Transform.Position), line.LocalScale.Z, 3);

        wolf.SetSelectedTargetLine(7, Line);
        Assert.Same(line, wolf.m_selectedTargetFx);
        Assert.Equal(Vector3.Distance(line.Position, b.Transform.Position), line.LocalScale.Z, 3);
        Assert.Single(s.Spawned);

        // A target without a view hides the line; our own id, id 0 and effect 0 change nothing.
        wolf.SetSelectedTargetLine(99, Line);
        Assert.False(line.Object.SelfActive);
        // The line is hidden at this point, so a call that was wrongly accepted could bring it
        // back; target 6 has a view and is turned down only for its effect 0.
        wolf.SetSelectedTargetLine(5, Line);
        wolf.SetSelectedTargetLine(0, Line);
        wolf.SetSelectedTargetLine(6, 0);
        Assert.False(line.Object.SelfActive);

        wolf.ClearSelectedTargetLine();
        s.Seconds(0.05f);
        Assert.Null(wolf.m_selectedTargetFx);
        Assert.False(Engine.EngineObject.IsAlive(line));
    }

    // The monster's pick draws the line its creep row names; the view leaving the world gives the line back.
    [Fact]
    public void AMonstersPickDrawsItsRowsLineAndTheLineGoesWithTheView()
    {
        const int Wolf = 41;
        var creeps = new creep_bases { m_items = { [Wolf] = new creep_base { m_Id = Wolf, m_targetLine = (int)Line } } };
        // The row goes into the fixture's own table folder before the wolf is asked for its line,
        // serialized with the plain options.
        File.WriteAllBytes(s.Tables.Folder + "chs/creep_base.txt", MessagePackSerializer.Serialize(creeps, ConfigSerializer.PlainOptions));
        var wolf = s.Monster(5, Vector3.Zero);
        s.Monster(6, new Vector3(0, 0, 4));
        wolf.m_entity!.monsterId = Wolf;
        wolf.m_entity.selectedTargetId = 6;
        // The handler works from the entity, so monsterId and selectedTargetId are set before it
        // is called.
        wolf.OnSelectedTargetIdChanged();
        s.Seconds(0.1f);
        Assert.Equal(6, wolf.TargetLineId);
        // Kept in a local so that the line can still be checked once its view has been removed.
        var line = wolf.m_selectedTargetFx;
        Assert.NotNull(line);
        Assert.Equal(["line.tmpl"], s.Spawned.Select(x => x.path));

        s.Manager.RemoveViewEntity(5);
        s.Seconds(0.05f);
        Assert.False(Engine.EngineObject.IsAlive(line));
    }
}

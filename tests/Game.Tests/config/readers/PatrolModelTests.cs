/*
 * Tests the exported patrol records: finding one by id in a sorted list, and filling one from its
 * editable form with From. FindItem relies on ascending ids. From parses the form's
 * comma-separated texts into lists, leaves the record's own Id alone and returns the record, so
 * calls can be chained. A parse error partway leaves the earlier members set.
 */
using System.Numerics;
using Game.Config;

namespace Game.Tests.Config.Readers;

public sealed class PatrolModelTests
{
    /// <summary>
    /// Keeps the order given, so callers must pass ascending ids for FindItem to work.
    /// </summary>
    private static List<SimpleDistanceTriggerConfig> Ids(params int[] ids) => ids.Select(id => new SimpleDistanceTriggerConfig { Id = id }).ToList();

    /// <summary>
    /// Covers both ends, gaps, ids outside the range, and lists of one and none. With int.MinValue
    /// and int.MaxValue, a comparison by subtraction would overflow and send the search the wrong
    /// way.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 5 }, 3, 1)]
    [InlineData(new[] { 1, 3, 5 }, 1, 0)]
    [InlineData(new[] { 1, 3, 5 }, 5, 2)]
    [InlineData(new[] { 1, 3, 5 }, 4, -1)]
    [InlineData(new[] { 1, 3, 5 }, 0, -1)]
    [InlineData(new[] { 1, 3, 5 }, 6, -1)]
    [InlineData(new[] { 7 }, 7, 0)]
    [InlineData(new[] { 7 }, 8, -1)]
    [InlineData(new int[0], 0, -1)]
    [InlineData(new[] { -9, -2, 0, 4 }, -9, 0)]
    [InlineData(new[] { -9, -2, 0, 4 }, -2, 1)]
    [InlineData(new[] { -9, -2, 0, 4 }, -3, -1)]
    [InlineData(new[] { int.MinValue, int.MaxValue }, int.MaxValue, 1)]
    public void FindItemHalvesTheSortedList(int[] ids, int id, int expectedIndex)
    {
        var list = Ids(ids);
        var found = ClientNPCData.FindItem(list, id);
        // Asks for the very object in the list, not an equal copy; an expected index of -1 stands
        // for null.
        Assert.Same(expectedIndex < 0 ? null : list[expectedIndex], found);
    }

    /// <summary>
    /// Setting the position must not touch the target position, so the two can't share storage.
    /// </summary>
    [Fact]
    public void CachedPositionsStartEmptyAndAreSetApart()
    {
        ICachedPositoinConfig[] configs = [new SimplePatrolLoopMoveConfig(), new SimplePatrolRandomMoveConfig(), new PatrolRandomMoveConfig()];
        foreach (var c in configs)
        {
            Assert.Null(c.CachedPosition);
            c.CachedPosition = new Vector3(1, 2, 3);
            Assert.Equal(new Vector3(1, 2, 3), c.CachedPosition);
            Assert.Null(c.CachedTargetPosition);
        }
    }

    /// <summary>
    /// The whole-number flag becomes a bool by being greater than zero, so -1 hides the name.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void ExportShowsTheNameOnlyForAPositiveFlag(int flag, bool shown) =>
        Assert.Equal(shown, new SimplePatrolNPCBaseConfig().From(new PatrolIdleConfig { IsShowName = flag }).IsShowName);

    [Fact]
    public void ExportFillsEveryRecordKindFromItsForm()
    {
        // Id is set before From and must survive it, because the form has no such value. The
        // unreadable "x" in MapId is skipped.
        var b = new SimplePatrolNPCBaseConfig { Id = 4 }.From(new PatrolLoopMoveConfig { NPCId = 30, NPCName = "n", NPCTitle = "t", MapId = "3,x,7", DialogId = 2 });
        Assert.Equal((4, 30, "n", "t", 2), (b.Id, b.NPCId, b.NPCName, b.NPCTitle, b.DialogId));
        Assert.Equal(new uint[] { 3, 7 }, b.MapId);

        // An empty text gives a null list, not an empty one.
        var loop = new SimplePatrolLoopMoveConfig().From(new PatrolLoopMoveConfig { DialogId = 3, Points = "2,1,2,3,4.5,0,-1", IdleTimes = "0,2.5", Speeds = "" });
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4.5f, 0, -1)], loop.Points!);
        Assert.Equal([0f, 2.5f], loop.IdleTimes!);
        Assert.Null(loop.Speeds);

        // The lists treat bad items differently: an empty speaker stays as "", keeping its place,
        // while the unreadable wait "x" is dropped and the later ones move up.
        var message = new SimpleMessageActionConfig().From(new MessageActionConfig { LinkedMessages = "100,200", LinkedEntities = ",3002", LinkedDurations = "0,x,4", MinInterval = 30, Chance = 0.5f });
        Assert.Equal(["100", "200"], message.LinkedMessages!);
        Assert.Equal(["", "3002"], message.LinkedEntities!);
        Assert.Equal(new uint[] { 0, 4 }, message.LinkedDurations);
        Assert.Equal((30f, 0.5f), (message.MinInterval, message.Chance));

        var random = new SimplePatrolRandomMoveConfig().From(new PatrolRandomMoveConfig { MapEntityId = 8, Range = 5, Speed = 2, IdleTime = 1, DialogId = 6, CachedPosition = Vector3.One });
        Assert.Equal((8, 5f, 2f, 1f, 6), (random.MapEntityId, random.Range, random.Speed, random.IdleTime, random.DialogId));
        // The cached position set on the form isn't exported.
        Assert.Null(random.CachedPosition);

        var idle = new SimplePatrolIdleConfig().From(new PatrolIdleConfig { MapEntityId = 9, InitAnim = "sit", DialogId = 1 });
        Assert.Equal((9, 10f, 0.5f, "leisure01", 1, "sit"), (idle.MapEntityId, idle.LeisureCD, idle.LeisureCDShake, idle.LeisureAnim, idle.DialogId, idle.InitAnim));
        // The "is var a" pattern matches any value, so it just names the record for use in the
        // tuple, and the default branch is not reached.
        Assert.Equal(("jump", 1), (new SimpleAnimActionConfig().From(new AnimActionConfig { AniName = "jump", Loop = 1 }) is var a ? (a.AniName, a.Loop) : default));
        Assert.Equal("m", new SimpleDialogActionConfig().From(new DialogActionConfig { MsgId = "m" }).MsgId);
        Assert.Equal(3.5f, new SimpleDistanceTriggerConfig().From(new DistanceTriggerConfig { Range = 3.5f }).Range);
    }

    [Fact]
    public void ExportOfAnUnreadablePointListRaisesAndLeavesTheRecordPartFilled()
    {
        var loop = new SimplePatrolLoopMoveConfig();
        // "1,1,2" announces one point but has two numbers. DialogId is assigned before the points
        // are parsed, so it keeps its 3 after the exception.
        Assert.Throws<FormatException>(() => loop.From(new PatrolLoopMoveConfig { DialogId = 3, Points = "1,1,2" }));
        Assert.Equal(3, loop.DialogId);
        Assert.Null(loop.Points);
    }
}

/*
 * Checks three unrelated pieces: the text of guild log lines, the timed flight of a pet soul, and
 * the conversions between task numbers and enums. The tests replace static hooks such as the log
 * format source and the random source, so the class resets global state before and after each test
 * and shares an xUnit collection, whose tests do not run in parallel. The flight tests place a
 * component on a scene object; the timed one is then driven frame by frame through the headless
 * host.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;
using Game.Util;

namespace Game.Tests.Features;

/// <summary>The small feature pieces: guild log lines made from server values, the pet soul's flight and the task conversions.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MinorFeatureTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public MinorFeatureTests() => GlobalState.ResetAll();

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// The rows pin a single pass over the format: an index with no argument, a malformed
    /// placeholder and a number too large for an int stay as written. In the fourth row the
    /// argument "{1}" lands in the text and is not expanded again to "z".
    /// </summary>
    [Theory]
    [InlineData("{0} gave {1} gold", new[] { "Ann", "30" }, "Ann gave 30 gold")]
    [InlineData("{1} then {0} and {2}", new[] { "a", "b" }, "b then a and {2}")]
    [InlineData("stray { brace {0:N} }", new[] { "x" }, "stray { brace {0:N} }")]
    [InlineData("{0}{0}", new[] { "{1}", "z" }, "{1}{1}")]
    [InlineData("{99999999999}", new[] { "a" }, "{99999999999}")]
    public void AGuildLogLineReplacesItsNumberedPlaceholdersByHand(string format, string[] args, string expected)
    {
        GuildEventLog.LogFormat = _ => format;
        var line = new GuildEventLog(new GUILD_LOG_CLIENT_VAL { logId = 3, ID = 88, args = args.ToList(), timestamp = 12.5 });
        Assert.Equal(expected, line.content);
        Assert.Equal((3, 88, 12.5), (line.logID, line.messageID, line.timeStamp));
    }

    [Fact]
    public void AGuildLogLineWithoutItsRowIsEmpty()
    {
        GuildEventLog.LogFormat = _ => "";
        Assert.Equal("", new GuildEventLog(new GUILD_LOG_CLIENT_VAL { ID = 5, args = ["a"] }).content);
    }

    [Fact]
    public void APetSoulMovesInsideItsWindowAndLandsOnTheTarget()
    {
        YangKunPetSoulMoveControl.Random01 = () => 0.5f;
        var arrivals = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_PETSOUL_ARRIVE_HOME_WHALE_HORN, _ => arrivals++);
        var soul = new SceneObject("soul").Add<YangKunPetSoulMoveControl>();
        var target = new Vector3(10, 4, 0);
        soul.SetMoveInfo(target, 4, 0.5f, 0.5f);
        // The expected times fit together: a start at 1 plus a move of 2 ends at 3, inside the
        // window of 4.
        Assert.Equal((1f, 3f, 2f), (soul.startMoveTimePoint, soul.endMoveTimePoint, soul.realMoveTime));
        // The middle lies halfway across, raised by 1.25 times the climb above the target.
        Assert.Equal(new Vector3(5, 9, 0), soul.middlePos_Bezier);
        // 27 frames of 1/30 s make 0.9 s, just short of the start at 1; the 75 after them bring
        // the clock to 3.4 s, past the end at 3.
        m_host.Step(27, 1f / 30);
        Assert.Equal(Vector3.Zero, soul.Transform.Position);
        m_host.Step(75, 1f / 30);
        Assert.Equal(target, soul.Transform.Position);
        Assert.Equal(1, arrivals);
        Assert.False(soul.Object.SelfActive);
    }

    [Fact]
    public void ATargetBelowTheStartPutsTheMiddleBelowTheTarget()
    {
        YangKunPetSoulMoveControl.Random01 = () => 0;
        var soul = new SceneObject("soul").Add<YangKunPetSoulMoveControl>();
        soul.Transform.Position = new Vector3(0, 10, 0);
        // The climb is 2 - 10 = -8, so a raise in proportion to it pushes the middle down from the
        // target's height of 2.
        soul.SetMoveInfo(new Vector3(4, 2, 0), 1, 1, 0.5f);
        Assert.True(soul.middlePos_Bezier.Y < 2);
    }

    [Theory]
    [InlineData(1, TaskType.MainLine, TaskState.TASK_STAT_OPEN)]
    [InlineData(4, TaskType.Activity, TaskState.TASK_STAT_FINISHED)]
    [InlineData(7, TaskType.Guide, TaskState.TASK_STAT_QUIT)]
    public void TaskNumbersConvertBothWays(int n, TaskType type, TaskState state)
    {
        // One number feeds both enums, and the argument's type picks the overload: an int gives
        // the enum value, an enum value gives the int back.
        Assert.Equal(type, TaskDataDef.GetTaskType(n));
        Assert.Equal(state, TaskDataDef.GetTaskState(n));
        Assert.Equal(n, TaskDataDef.GetTaskType(type));
        Assert.Equal(n, TaskDataDef.GetTaskState(state));
    }
}

/*
 * Checks small MyUtils rules that need neither a host nor a config: combining task conditions,
 * material and font paths, camera parameters, and cutting text to a width. Each is a table of
 * inputs and expected results, and Conditions turns a list of flags into the map that the task
 * rule reads.
 */
using Game.Cameras;
using Game.Util;

namespace Game.Tests.Util;

public class MyUtilsSmallRulesTests
{
    /// <summary>
    /// Keys run from 0 in the order of the flags. A condition is met when its current state equals
    /// the needed one.
    /// </summary>
    private static Dictionary<int, CompareTaskStateInfo> Conditions(params bool[] met)
    {
        var map = new Dictionary<int, CompareTaskStateInfo>();
        for (int i = 0; i < met.Length; i++)
            map[i] = new CompareTaskStateInfo { needState = TaskState.TASK_STAT_FINISHED, curState = met[i] ? TaskState.TASK_STAT_FINISHED : TaskState.TASK_STAT_RUNNING };
        return map;
    }

    /// <summary>
    /// 0 asks for all conditions, -1 for at least one and -2 for none. An empty map therefore
    /// passes 0 and -2 but fails -1. Of the positive numbers, 1 passes with { false, true }, and 7
    /// fails with a single condition.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[0], true)]
    [InlineData(1, new bool[0], false)]
    [InlineData(-1, new bool[0], false)]
    [InlineData(-2, new bool[0], true)]
    [InlineData(-1, new[] { true, false }, true)]
    [InlineData(-2, new[] { true }, false)]
    [InlineData(0, new[] { true, false }, false)]
    [InlineData(1, new[] { false, true }, true)]
    [InlineData(7, new[] { true }, false)]
    public void TaskConditionCombinator(int opera, bool[] met, bool expected) =>
        Assert.Equal(expected, MyUtils.IsTaskDone(opera, Conditions(met)));

    [Fact]
    public void MonsterMaterialPaths()
    {
        // The " (Instance)" ending and the "_low" before it are cut off before "_soul" is added,
        // so a runtime copy leads to the same file as its source.
        Assert.Equal("Assets/Res/art/charRes/monster/m01/Materials/body_soul.mat", MyUtils.GetMonsterSoulMaterialPath("m01", "body_low (Instance)"));
        Assert.Equal("Assets/Res/art/charRes/monster/m01/Materials/body_dead.mat", MyUtils.GetMonsterDeadMaterialPath("m01", "body"));
        Assert.Equal("", MyUtils.GetMonsterFadeMaterialPath(0));
        Assert.Equal("", MyUtils.GetMonsterFadeMaterialPath(5));
    }

    /// <summary>
    /// The first number of the text is the one replaced. A later group changes too if it begins
    /// with the same number, as 30 does in the second case, but (0,1,0) stays. Text without
    /// brackets comes back untouched.
    /// </summary>
    [Theory]
    [InlineData("(30,45,12);(0,1,0)", "60", "(60,45,12);(0,1,0)")]
    [InlineData("(30,45,12);(30,1,0)", "7", "(7,45,12);(7,1,0)")]
    [InlineData("no brackets", "7", "no brackets")]
    public void CameraParamFirstValue(string src, string y, string expected) =>
        Assert.Equal(expected, MyUtils.ReplaceYAngleInCameraParam(src, y));

    [Theory]
    [InlineData("title", "Assets/Res/ui/font/title.fontsettings")]
    [InlineData("xkp00y", "Assets/Res/ui/font/xkp00y.TTF")]
    public void FontPaths(string name, string expected) => Assert.Equal(expected, MyUtils.GetFontPath(name));

    /// <summary>
    /// Each character is 10 wide, and the cut rounds to the nearest character: 24 keeps two but 26
    /// keeps three, so the text may end up wider than the limit.
    /// </summary>
    [Theory]
    [InlineData(24, 2)]
    [InlineData(26, 3)]
    [InlineData(30, 3)]
    [InlineData(4, 0)]
    public void StripToWidthRoundsTheLastCharacter(int max, int expected) =>
        Assert.Equal(expected, MyUtils.StripToWidth("abc", max, _ => 10).Length);
}

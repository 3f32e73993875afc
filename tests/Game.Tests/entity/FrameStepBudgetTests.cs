using System.Collections;
using System.Diagnostics;
using Game.Entity;

namespace Game.Tests.Entity;

public sealed class FrameStepBudgetTests
{
    private long m_now;

    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    private FrameStepBudget Budget(double budgetMs) => new(budgetMs) { Clock = () => m_now };

    // A piece of work whose every step costs the given milliseconds on the test's clock.
    private IEnumerator Work(string name, List<string> done, params double[] costs)
    {
        for (int i = 0; i < costs.Length; i++)
        {
            m_now += Ms(costs[i]);
            done.Add($"{name}{i}");
            if (i < costs.Length - 1) yield return null;
        }
    }

    // Steps are taken until the frame has spent its budget; a frame's first step always runs, however long.
    [Theory]
    [InlineData(3.0, new[] { 1.0, 1.0, 1.0, 1.0 }, new[] { 3, 1 })]
    [InlineData(3.0, new[] { 5.0, 5.0, 5.0 }, new[] { 1, 1, 1 })]
    [InlineData(3.0, new[] { 2.0, 0.5, 4.0, 0.1 }, new[] { 3, 1 })]
    [InlineData(0.0, new[] { 0.0, 0.0, 0.0 }, new[] { 1, 1, 1 })]
    [InlineData(100.0, new[] { 9.0, 21.0, 3.0 }, new[] { 3 })]
    public void EachFrameTakesStepsUntilItsBudgetIsSpent(double budgetMs, double[] costs, int[] stepsPerFrame)
    {
        var budget = Budget(budgetMs);
        var done = new List<string>();
        budget.Add(Work("a", done, costs));
        var frames = new List<int>();
        for (int frame = 0; frame < 20 && budget.Count > 0; frame++) frames.Add(budget.Run());
        Assert.Equal(stepsPerFrame, frames);
        Assert.Equal(costs.Length, done.Count);
        Assert.Equal(0, budget.Run());
    }

    // Pieces of work are taken in the order they came; a step that throws ends only its own work.
    [Fact]
    public void WorkRunsInOrderAndAFailingStepEndsOnlyItsWork()
    {
        var budget = Budget(3);
        var done = new List<string>();
        budget.Add(Work("a", done, 1, 1));
        budget.Add(Failing(done));
        budget.Add(Work("c", done, 1));
        for (int frame = 0; frame < 10 && budget.Count > 0; frame++) budget.Run();
        Assert.Equal(["a0", "a1", "b0", "c0"], done);
        Assert.Equal(0, budget.Count);

        IEnumerator Failing(List<string> log)
        {
            log.Add("b0");
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    // Work dropped before its end is disposed: what its finally blocks undo is undone.
    [Fact]
    public void ClearedWorkIsUndone()
    {
        var budget = Budget(0);
        bool undone = false;
        budget.Add(Held());
        budget.Run();
        Assert.False(undone);
        budget.Clear();
        Assert.True(undone);
        Assert.Equal(0, budget.Count);

        IEnumerator Held()
        {
            try
            {
                while (true) yield return null;
            }
            finally { undone = true; }
        }
    }
}

using System.Runtime;
using System.Runtime.CompilerServices;
using Game.Util;

namespace Game.Tests.Util;

public class CodeWarmUpTests
{
    private class Base
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Inherited(int x) => x * 3 + 1;
    }

    private sealed class Sample : Base
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Plain(int x) => x + 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public T Open<T>(T x) => x;

        public IEnumerable<int> Iterate()
        {
            yield return 1;
        }
    }

    private static int s_initializerRuns;

    private static class Initialized
    {
        public static readonly int Value;

        static Initialized()
        {
            Value = 7;
            s_initializerRuns++;
        }
    }

    [Fact]
    public async Task ATypesInitializerIsCompiledAheadButRunsAtTheTypesFirstUse()
    {
        Assert.True(await CodeWarmUp.Prepare(typeof(Initialized)) >= 1);
        Assert.Equal(0, s_initializerRuns);
        var (compiled, value) = FirstUse();
        Assert.Equal(0, compiled);
        Assert.Equal(7, value);
        Assert.Equal(1, s_initializerRuns);
    }

    private static (long Compiled, int Value) FirstUse()
    {
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int value = Initialized.Value;
        return (JitInfo.GetCompiledMethodCount(currentThread: true) - before, value);
    }

    [Fact]
    public async Task PreparedMethodsAreNotCompiledAtTheirFirstCall()
    {
        int prepared = await CodeWarmUp.Prepare(typeof(Sample));
        Assert.True(prepared >= 5, $"{prepared} prepared");
        var sample = new Sample();
        var (compiled, sum, iterator) = FirstCalls(sample);
        // The base type's method and the iterator's (a nested type, whose MoveNext, Current and Dispose
        // implement the interfaces' by names of their own) were prepared with the type.
        Assert.Equal(0, compiled);
        Assert.Equal(11, sum);
        Assert.Equal([1], iterator);
        // A type is taken once; open generic methods are left to their first call.
        Assert.Equal(0, await CodeWarmUp.Prepare(typeof(Sample), typeof(Base)));
        Assert.Equal(4, sample.Open(4));
    }

    // On one thread, whose own compile count is read around the calls.
    private static (long Compiled, int Sum, IEnumerable<int> Iterator) FirstCalls(Sample sample)
    {
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = sample.Plain(1) + sample.Inherited(2);
        var iterator = sample.Iterate();
        foreach (int v in iterator) sum += v;
        return (JitInfo.GetCompiledMethodCount(currentThread: true) - before, sum, iterator);
    }

    // The warm-up names the engine's physics types it cannot see: a renamed one would quietly warm nothing.
    [Fact]
    public void TheEnginesHiddenTypesNamedForTheWarmUpAreThere()
    {
        foreach (var name in Game.Entity.ViewEntityManager.HiddenEngineTypes)
            Assert.Equal(name, Game.Entity.ViewEntityManager.EngineType(name).FullName);
    }
}

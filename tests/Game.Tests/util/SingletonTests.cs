/*
 * Pins the lifetimes of three generic singleton holders: one that gives a lasting instance, one
 * that exists only between explicit create and destroy calls, and one that can be purged and then
 * makes a new instance on the next read.
 */
using Game.Util;

namespace Game.Tests.Util;

// Each test uses its own type argument, so the static slots are not shared between tests.
public class SingletonTests
{
    private sealed class PlainA { }
    private sealed class PlainX { }
    private sealed class PlainG { }

    [Fact]
    public void TSingletonGivesTheSameObjectOnEveryRead() =>
        Assert.Same(TSingleton<PlainA>.Instance, TSingleton<PlainA>.Instance);

    [Fact]
    public void TSingletonXIsNullOutsideCreateAndDestroyAndKeepsTheFirstInstance()
    {
        Assert.Null(TSingletonX<PlainX>.Instance);
        TSingletonX<PlainX>.CreateSingleton();
        var first = TSingletonX<PlainX>.Instance;
        // Creating again while an instance exists must keep it, since callers may already hold the
        // first one.
        TSingletonX<PlainX>.CreateSingleton();
        Assert.NotNull(first);
        Assert.Same(first, TSingletonX<PlainX>.Instance);
        TSingletonX<PlainX>.DestroySingleton();
        Assert.Null(TSingletonX<PlainX>.Instance);
    }

    [Fact]
    public void GenericsSingletonPurgeGivesAFreshInstanceNeverNull()
    {
        var before = GenericsSingleton<PlainG>.Singleton();
        // Purging drops the instance, and the next Singleton call supplies another, so callers see
        // no null in between.
        GenericsSingleton<PlainG>.PurgeInstance();
        var after = GenericsSingleton<PlainG>.Singleton();
        Assert.NotNull(after);
        Assert.NotSame(before, after);
    }
}

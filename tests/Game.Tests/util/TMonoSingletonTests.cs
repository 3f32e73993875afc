/*
 * Checks which instance a component singleton exposes as its components wake and are destroyed.
 */
using Engine;
using Game.Util;

namespace Game.Tests.Util;

public class TMonoSingletonTests
{
    private sealed class Manager : TMonoSingleton<Manager> { }

    [Fact]
    public void TheLatestWokenWinsAndOnlyItsDestructionEmptiesTheSlot()
    {
        using var host = new HeadlessHost();
        Assert.Null(Manager.Instance);
        var first = new SceneObject("first").Add<Manager>();
        var second = new SceneObject("second").Add<Manager>();
        Assert.Same(second, Manager.Instance);

        // Destroying the older component must leave the slot alone, because it now holds the
        // second one. A step follows each Destroy before the slot is read.
        EngineObject.Destroy(first.Object);
        host.Step();
        Assert.Same(second, Manager.Instance);

        EngineObject.Destroy(second.Object);
        host.Step();
        Assert.Null(Manager.Instance);
    }
}

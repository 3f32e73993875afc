using Engine;
using Game.Features;
using Game.Tests.Entity;

namespace Game.Tests.Features;

[Collection(GlobalStateCollection.Name)]
public sealed class UnlockDealTests
{
    private static List<int> DealAfter(int drawsBefore, int seed)
    {
        var config = HeadlessHost.ForTests();
        config.Seed = seed;
        using var host = new HeadlessHost(config);
        for (int k = 0; k < drawsBefore; k++) EngineRandom.Range(0, 1000);
        var c = new SceneObject("panel").Add<UICollectUnlockControl>();
        return [.. c.GetObstacleList("2;0;3"), .. c.GetObstacleList("1;1;1;1")];
    }

    // Whatever else draws from the engine's stream before a panel deals, the deals of a run stay the same for the
    // same seed.
    [Theory]
    [InlineData(0, 1, 12345)]
    [InlineData(3, 250, 7)]
    public void DealsHangOnlyOnTheSeed(int drawsA, int drawsB, int seed) => Assert.Equal(DealAfter(drawsA, seed), DealAfter(drawsB, seed));

    // The stream goes on from deal to deal: later deals of a run are not copies of the first.
    [Fact]
    public void LaterDealsDiffer()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("panel").Add<UICollectUnlockControl>();
        var first = c.GetObstacleList("2;0;3").ToList();
        Assert.Contains(Enumerable.Range(0, 20), _ => !c.GetObstacleList("2;0;3").SequenceEqual(first));
    }
}

using System.Numerics;

namespace Engine.Tests.Ui;

// A camera's world texts go farthest first along its view; texts at one depth keep the list's order, and texts
// behind the camera are left out. A crowd's plates are ordered as a few texts are.
public sealed class WorldTextOrderTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(new float[] { 1, 2, 3 }, new[] { 2, 1, 0 })]
    [InlineData(new float[] { 3, 2, 1 }, new[] { 0, 1, 2 })]
    [InlineData(new float[] { 2, 5, 2, 5 }, new[] { 1, 3, 0, 2 })]
    [InlineData(new float[] { 4, -1, 0.5f, 4 }, new[] { 0, 3, 2 })]
    public void TextsGoFarthestFirstAndTiesKeepTheirOrder(float[] depths, int[] expected)
    {
        var cam = new SceneObject("cam").Add<Camera>();
        var draws = depths.Select((z, i) => new WorldTextDraw { Origin = new Vector3(i * 0.1f, 0, z) }).ToList();
        var into = new List<WorldTextDraw>();
        WorldTextDraw.Order(draws, cam, into);
        Assert.Equal(expected, into.Select(d => draws.IndexOf(d)));
    }

    [Fact]
    public void ACrowdOfTextsIsOrderedByDepth()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        var rng = new Random(7);
        var draws = Enumerable.Range(0, 600).Select(_ => new WorldTextDraw { Origin = new Vector3(0, 0, rng.Next(1, 40)) }).ToList();
        var into = new List<WorldTextDraw>();
        WorldTextDraw.Order(draws, cam, into);
        var expected = draws.Select((d, i) => (d, i)).OrderByDescending(p => p.d.Origin.Z).ThenBy(p => p.i).Select(p => p.d);
        Assert.Equal(expected, into);
    }
}

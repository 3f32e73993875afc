using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class BulletLinkTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        EffectManager.ResetForTests();
        m_host.Dispose();
    }

    // A link faces its target and is as long as the distance, and follows the target as it moves.
    [Fact]
    public void ALinkStretchesToItsTargetEveryFrame()
    {
        var link = new SceneObject("link");
        link.Transform.Position = new Vector3(0, 1, 0);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 1, 4);
        var bl = link.Add<BulletLink>()!;
        bl.scale = new Vector3(2, 2, 1);

        bl.StartLink(target.Transform);
        Assert.Equal(new Vector3(2, 2, 4), link.Transform.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitZ, link.Transform.Forward) < 1e-4f);

        target.Transform.Position = new Vector3(3, 1, 0);
        m_host.Step(1, 1 / 30f);
        Assert.Equal(3f, link.Transform.LocalScale.Z, 4);
        Assert.True(Vector3.Distance(Vector3.UnitX, link.Transform.Forward) < 1e-4f);

        // A target that goes away leaves the link as it was.
        EngineObject.Destroy(target);
        m_host.Step(2, 1 / 30f);
        Assert.Equal(3f, link.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void AnInactiveLinkOrAMissingTargetStartsNothing()
    {
        var link = new SceneObject("link");
        var bl = link.Add<BulletLink>()!;
        bl.StartLink(null);
        Assert.Null(bl.target);
        link.Activate(false);
        bl.StartLink(new SceneObject("target").Transform);
        Assert.Null(bl.target);
        Assert.Equal(Vector3.One, link.Transform.LocalScale);
    }

    // Whether a bullet flies along a trace, and its trace names, come from the row's trace field alone.
    [Theory]
    [InlineData(1u, "", false, new[] { "" })]
    [InlineData(1u, "0", false, new[] { "0" })]
    [InlineData(1u, "arc;spiral", true, new[] { "arc", "spiral" })]
    [InlineData(1u, ";arc", true, new[] { "", "arc" })]
    [InlineData(0u, "arc", false, null)]
    [InlineData(2u, "arc", false, null)]
    public void BulletTraceQueriesReadTheRow(uint id, string trace, bool needsPath, string[]? names)
    {
        EffectManager.Records = i => i == 1 || (i == 0 && id == 0) ? new fx_fx { m_Id = i, m_bulletTrace = trace } : null;
        Assert.Equal(needsPath, EffectManager.IsBulletNeedPath(id));
        Assert.Equal(names, EffectManager.GetBulletEffects(id));
    }

    // An empty trace name drawn from the list means a straight flight, not a template named "".
    [Fact]
    public void AnEmptyTraceNameMeansNoTrace()
    {
        Assert.Null(ViewEntity.PickBulletTrace(new[] { " " }));
        Assert.Null(ViewEntity.PickBulletTrace(Array.Empty<string>()));
        Assert.Equal("arc", ViewEntity.PickBulletTrace(new[] { "arc" }));
    }
}

/*
 * Checks LOD refreshes that go through a ViewEntity, and the locking of quality settings through
 * the player's updater. A view can remember the base heights of its groups, so repeating a refresh
 * does not scale them twice. The lock tests build up the needed objects one at a time, calling the
 * helper at each stage. Dispose clears the static manager and restores the shadow distance, since
 * both outlive a test.
 */
using Engine;
using Game.Entity;
using Game.Render;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsLodViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Read when the test class is created, before a test body can change the global value.
    /// </summary>
    private readonly float m_shadow = QualitySettings.ShadowDistance;

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        QualitySettings.ShadowDistance = m_shadow;
        m_host.Dispose();
    }

    private static float[] Heights(LodGroup g) => g.GetLods().Select(l => l.ScreenRelativeTransitionHeight).ToArray();

    public static TheoryData<float[], bool> Groups => new()
    {
        { new[] { 0.6f, 0.3f }, true },
        { new[] { 0.6f, 0.3f, 0.1f }, true },
        // Four levels are not kept as base levels, so a second call scales the first result again.
        { new[] { 0.8f, 0.5f, 0.3f, 0.2f }, false },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void RepeatedRefreshScalesTheBaseLevels(float[] heights, bool stable)
    {
        var view = new SceneObject("view").Add<ViewEntity>();
        var lod = new SceneObject("lod", view.Transform).Add<LodGroup>();
        lod.SetLods(heights.Select(h => new LodLevel(h, null)).ToArray());

        MyUtils.RefreshLod(view, 2);
        var once = Heights(lod);
        MyUtils.RefreshLod(view, 2);
        var twice = Heights(lod);

        // With two or three levels 0.6 gives 0.3 both times, while with four levels 0.8 gives 0.4
        // and then 0.2.
        Assert.Equal(stable, once.Zip(twice).All(p => MathF.Abs(p.First - p.Second) < 1e-5f));
        Assert.Equal(heights[0] / 2, once[0], 5);
        Assert.Equal(stable, view.HasLodInfo(lod));
        // A null view is ignored; the cast is needed to choose this overload.
        MyUtils.RefreshLod((ViewEntity)null!, 2);
    }

    [Fact]
    public void QualityLockNeedsThePlayersUpdater()
    {
        // There is no manager yet, and the next call finds a player without an updater; both must
        // pass without an exception.
        MyUtils.LockQualitySettings();
        var player = new SceneObject("player").Add<ViewAvatar>();
        ViewEntityManager.Instance = new ViewEntityManager { Player = player };
        MyUtils.LockQualitySettings();

        var updater = player.Object.Add<RenderConfigByPlayerUpdater>();
        QualitySettings.ShadowDistance = 42;
        MyUtils.LockQualitySettings();
        Assert.True(updater.Locked);
        // Locking must leave the current settings alone, so the 42 set just before it remains.
        Assert.Equal(42, QualitySettings.ShadowDistance);

        // Resuming needs a main camera.
        MyUtils.UnlockQualitySettings();
        Assert.True(updater.Locked);
        new SceneObject("cam") { Tag = "MainCamera" }.Add<Camera>();
        MyUtils.UnlockQualitySettings();
        Assert.False(updater.Locked);
    }
}

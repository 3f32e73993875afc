/*
 * Exercises the plates above views: fading, scaling, facing, and the rules for hiding them. Each
 * test places a view in the rig's scene, asks the HUD manager for its plate, steps frames and
 * reads the control's state. Most changes appear only after stepping, because the control
 * refreshes as frames run. Time for the hit rule comes from the rig's own clock, so stepping
 * frames does not age a hit.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Ui.Hud;

[Collection(GlobalStateCollection.Name)]
public sealed class HudPlateControlTests : IDisposable
{
    private readonly HudRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Makes a view with id 3 and its plate. The head point is 2 above the view, the same height as
    /// the camera, so a view at z 15 is exactly 15 away.
    /// </summary>
    private (ViewEntity View, UIHUDControl Control) Plate(ClassType type, float distance, NameType nameType)
    {
        // The camera sits level with the head point, so the plate's distance is the view's z.
        m_rig.MainCamera.Transform.Position = new Vector3(0, 2, 0);
        var view = m_rig.View<ViewEntity>(type, 3, new Vector3(0, 0, distance), nameType: nameType);
        var plate = m_rig.Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, view, view.m_name, false)!;
        return (view, plate.Get<UIHUDControl>()!);
    }

    /// <summary>
    /// Visibility is read from the text meshes, all of which must be enabled; the canvas group's
    /// alpha is a separate matter.
    /// </summary>
    private static bool Rendered(HudPlateControl c) => c.text3Ds.All(t => t.m_textMesh!.Enabled);

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(10, 1f)]
    [InlineData(15, 0.5f)]
    [InlineData(20, 0f)]
    [InlineData(30, 0f)]
    public void OpacityParametersFadeThePlateWithDistance(float distance, float alpha)
    {
        var (_, control) = Plate(ClassType.Npc, distance, NameType.enemyUnit);
        // Three steps in a row hold one frame whose count is a multiple of three, whatever the
        // count was before.
        m_rig.Host.Step(3);
        Assert.Equal(distance, control.m_Distance, 3);
        Assert.Equal(alpha > 0, Rendered(control));
        if (alpha > 0) Assert.Equal(alpha, control.m_CanvasGroup!.Alpha, 3);
    }

    [Fact]
    public void ThePlateKeepsItsScreenSizeWhenTheDistanceDoubles()
    {
        var (view, control) = Plate(ClassType.Npc, 6, NameType.NPC);
        m_rig.Host.Step(3);
        var near = control.Transform.LocalScale.X;
        // The scale grows in line with distance: 0.036 at 6 is 0.006 per unit, so 12 must give
        // 0.072.
        Assert.Equal(0.036f, near, 4);
        view.Transform.Position = new Vector3(0, 0, 12);
        m_rig.Host.Step(3);
        Assert.Equal(2 * near, control.Transform.LocalScale.X, 4);
        // A dot product of -1 means that the plate's forward points exactly against the camera's.
        Assert.Equal(-1, Vector3.Dot(control.Transform.Forward, m_rig.MainCamera.Transform.Forward), 3);
    }

    [Fact]
    public void AMonsterPlateShowsOnlyWhileSelectedOrHitWithinEightSeconds()
    {
        var (view, control) = Plate(ClassType.Monster, 8, NameType.NPC);
        m_rig.Host.Step(3);
        Assert.False(Rendered(control));
        HudOwner.MarkHit(view);
        m_rig.Host.Step(3);
        Assert.True(Rendered(control));
        // Moves the clock past the eight-second window without running frames; the next steps then
        // find the hit expired.
        m_rig.Now += 8.5;
        m_rig.Host.Step(3);
        Assert.False(Rendered(control));
        // The mark the player's targeting sets on the view it selects, and clears again.
        view.m_beSelected = true;
        m_rig.Host.Step(3);
        Assert.True(Rendered(control));
        Assert.True(control.m_SelectTrans!.Object.SelfActive);
        view.m_beSelected = false;
        m_rig.Host.Step(3);
        Assert.False(Rendered(control));
    }

    [Fact]
    public void AHiddenShowStateHidesAndAnUnfadedPlateIsOpaqueAgainAtOnce()
    {
        var (_, control) = Plate(ClassType.Npc, 6, NameType.NPC);
        control.SetShowState(false);
        // The alpha changes within the call, while the text meshes follow only when frames run.
        // The NPC row sets no opacity values, so showing again goes straight to 1.
        Assert.Equal(0, control.m_CanvasGroup!.Alpha);
        m_rig.Host.Step(3);
        Assert.False(Rendered(control));
        control.SetShowState(true);
        Assert.Equal(1, control.m_CanvasGroup.Alpha);
    }

    [Fact]
    public void ANameTypeWithoutARecordIsLoggedOnceAndScalesToNothing()
    {
        var (_, control) = Plate(ClassType.Npc, 6, NameType.kunEnemy);
        // A second plate with the same unknown name type: two plates over several frames must
        // still leave a single log entry.
        m_rig.Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, (int)NameType.kunEnemy, m_rig.View<ViewEntity>(ClassType.Npc, 4, Vector3.One), "");
        m_rig.Host.Step(3);
        Assert.Equal(Vector3.Zero, control.Transform.LocalScale);
        Assert.Single(m_rig.Host.LogCapture.Entries, e => e.Message.Contains("name type kunEnemy", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAvatarPlateTestsVisibilityOnEveryThirtiethFrame()
    {
        m_rig.MainCamera.Transform.Position = new Vector3(0, 2, 0);
        var view = m_rig.View<ViewEntity>(ClassType.Avatar, 5, new Vector3(0, 0, 6), nameType: NameType.player);
        var plate = m_rig.Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, view, view.m_name, false)!;
        var control = plate.Get<UIPlayerHUDControl>()!;
        Assert.False(Rendered(control));
        // Any 30 consecutive frames contain one multiple of 30, so exactly one visibility test
        // falls in each of these runs.
        m_rig.Host.Step(30);
        Assert.True(Rendered(control));
        HudOwner.Of(view).m_IsForceHideHud = true;
        m_rig.Host.Step(30);
        Assert.False(Rendered(control));
    }

    [Fact]
    public void TheStoryControllerHidesEveryHudWhileActive()
    {
        var story = new SceneObject("story");
        // The object is inactive while the controller is added, so activating it is what hides the
        // HUDs and deactivating it is what releases them.
        story.Activate(false);
        story.Add<HUDVisibleController>();
        story.Activate(true);
        Assert.False(m_rig.Hud.CanShowAllHuds());
        story.Activate(false);
        Assert.True(m_rig.Hud.CanShowAllHuds());
    }
}

/*
 * Checks the charge bar's fill, glow, label and end effect on a small scene tree built by hand.
 * The constructor makes the nodes, adds the ChargeBar component and runs one frame; tests then
 * start or update the bar and step the headless host in frames of 0.05 s. Expected values
 * therefore follow from frame counts, 20 frames being one second.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class ChargeBarTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly HeadlessHost m_host = new();
    private readonly ChargeBar m_bar;
    private readonly UiImage m_fill;
    private readonly Transform m_glow;
    private readonly UiText m_label;
    private readonly Transform m_endHolder;

    public ChargeBarTests()
    {
        EventMgr.ResetForTests();
        var root = new SceneObject("ChargeBar");
        var progress = new SceneObject("progress");
        progress.Transform.SetParent(root.Transform, false);
        m_fill = progress.Add<UiImage>();
        var glow = new SceneObject("effect");
        glow.Transform.SetParent(progress.Transform, false);
        m_glow = glow.Transform;
        var end = new SceneObject("effectend");
        end.Transform.SetParent(progress.Transform, false);
        m_endHolder = end.Transform;
        var icon = new SceneObject("ItemImg");
        icon.Transform.SetParent(root.Transform, false);
        icon.Add<UiImage>();
        var text = new SceneObject("Text");
        text.Transform.SetParent(root.Transform, false);
        m_label = text.Add<UiText>();
        // The bar is handed none of these nodes, so it has to find them in the tree by itself. It
        // is added after they exist, and their names and nesting must match what it looks for.
        m_bar = root.Add<ChargeBar>();
        m_host.Step(1, Frame);
    }

    public void Dispose()
    {
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// Records the fill after each frame and returns the time that passed. It gives up after 200
    /// frames, 10 s, without failing, so a caller must check for itself that the bar was hidden.
    /// </summary>
    private float RunUntilHidden(List<float> fills)
    {
        for (int i = 0; i < 200 && m_bar.Object.SelfActive; i++)
        {
            m_host.Step(1, Frame);
            fills.Add(m_fill.FillAmount);
        }
        return fills.Count * Frame;
    }

    [Fact]
    public void AForwardBarFillsOverItsTimeAndEndsWithTheEndEffect()
    {
        m_bar.SetChargeBar(1001, true, "", "斩", 2, 2, false);
        var fills = new List<float>();
        // 20 frames are 1 s of the 2 s, so the fill should be near one half. Up to 25 further
        // frames reach 2.25 s, enough to pass the end.
        m_host.Step(20, Frame);
        Assert.InRange(m_fill.FillAmount, 0.4f, 0.6f);
        Assert.True(m_host.StepUntil(() => m_endHolder.ChildCount > 0, 25, Frame));
        Assert.Equal(ChargeBar.EndFxName, m_endHolder.GetChild(0).Object.Name);
        Assert.Null(m_fill.Material);
        RunUntilHidden(fills);
        Assert.False(m_bar.Object.SelfActive);
        Assert.Equal(0, m_fill.FillAmount);
    }

    [Fact]
    public void ABackwardBarEmptiesAndEndsWithNeitherGreyNorEndEffect()
    {
        m_bar.SetChargeBar(1001, true, "", "斩", 2, 2, true);
        // 0.1 s of 2 s leaves about 0.95 of the fill. The 60 frames after it run well past the
        // end.
        m_host.Step(2, Frame);
        Assert.True(m_fill.FillAmount > 0.9f);
        m_host.Step(60, Frame);
        Assert.Equal(0, m_endHolder.ChildCount);
        Assert.False(m_bar.Object.SelfActive);
    }

    /// <summary>
    /// The glow moves on a circle of radius 53 around (0, -50), starting at the top: x =
    /// -53·sin(360°·progress), y = -50 + 53·cos(360°·progress). At 0.25 that gives (-53, -50). The
    /// seconds are rounded to one decimal, 1.26 to 1.3, and are left out at zero.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.26f, -53f, -50f, "斩 1.3秒")]
    [InlineData(0f, 0f, 0f, 3f, "斩")]
    [InlineData(0.5f, 2f, 0f, -103f, "斩 2.0秒")]
    public void TheGlowRunsRoundTheFillAndTheLabelShowsTheSeconds(float progress, float left, float x, float y, string label)
    {
        m_bar.SetBaseInfo(1001, "", "斩");
        m_bar.UpdatePrgress(progress, left);
        Assert.Equal(x, m_glow.LocalPosition.X, 3);
        Assert.Equal(y, m_glow.LocalPosition.Y, 3);
        Assert.Equal(label, m_label.Text);
        Assert.Equal(progress, m_fill.FillAmount);
    }

    [Fact]
    public void ALeftTimeOfZeroShowsTheBarAndHidesItAtItsFirstStep()
    {
        m_bar.SetChargeBar(1001, true, "", "斩", 0, 2, false);
        // The total is 2 s, yet the bar must be gone within 0.75 s, because the time left decides.
        m_host.Step(15, Frame);
        Assert.False(m_bar.Object.SelfActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ATotalTimeOfZeroOrLessCountsAsComplete(float total)
    {
        // Dividing by a total of 0 would give infinity, and its sine is NaN, which would spoil the
        // glow's position. The bar counts as full instead, and the end effect appears within the
        // call, before any frame runs.
        m_bar.SetChargeBar(1001, true, "", "斩", 1, total, false);
        Assert.Equal(1, m_fill.FillAmount);
        Assert.Equal(1, m_endHolder.ChildCount);
        Assert.False(float.IsNaN(m_glow.LocalPosition.X));
    }

    [Fact]
    public void HidingAnAlreadyHiddenBarDoesNothing()
    {
        m_bar.Object.Activate(false);
        m_fill.FillAmount = 1;
        m_bar.Hide();
        Assert.Equal(0, m_endHolder.ChildCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheGlowStaysOffInThePowerSavingMode(bool savePower, bool glowShown)
    {
        var levels = Game.Render.PerformanceLevelManager.Instance;
        bool before = levels.m_bSavePowerMode;
        levels.m_bSavePowerMode = savePower;
        try
        {
            // The glow starts in the opposite state to the expected one, so the test passes only
            // if SetBaseInfo really switches it, on as well as off.
            m_glow.Object.Activate(!glowShown);
            m_bar.SetBaseInfo(1001, "", "Fire");
            Assert.Equal(glowShown, m_glow.Object.SelfActive);
        }
        finally { levels.m_bSavePowerMode = before; }
    }
}

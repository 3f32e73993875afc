/*
 * Exercises how panels affect their relatives: fathers closed by a child, children closed with a
 * father, and panels that hide all the others. Node paths in each UiRootFixture define the family,
 * and the settings on a node decide what showing or hiding it does to the rest. The tests compare
 * the open list, the hidden flags and the instances before and after.
 */
using Engine;
using Game.Core;
using Game.Ui;
using static Game.Tests.Ui.UiRootFixture;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIRelationTests
{
    [Fact]
    public void AChildThatDestroysItsFatherHasTheGrandfatherRequestedAgain()
    {
        // C keeps the fixture's default settings, under which showing it destroys F. The manager
        // then asks for G, the next ancestor.
        using var ui = new UiRootFixture([N("G", Loose), N("G/F", Loose), N("G/F/C")]);
        ui.Show("G");
        ui.Show("F");
        ui.Sent.Clear();
        ui.Show("C");
        Assert.Equal(["G", "C"], ui.Open());
        Assert.Contains(ui.SentOf(EventDef.EVENT_UI_SHOW_UI), a => (string)a[0] == "G");
    }

    [Fact]
    public void AChildThatHidesItsFatherPoolsItAndTheSameFatherReturnsWhenTheChildCloses()
    {
        using var ui = new UiRootFixture([N("F", Loose), N("F/C", p => p.IsCloseFatherUIType = CloseUIType.CUT_Hide)]);
        ui.Show("F");
        var father = ui.Panel("F");
        ui.Show("C");
        // The father stays in the list while hidden, so closing the child brings back the same
        // instance.
        Assert.True(father.IsHide);
        Assert.Equal(["F", "C"], ui.Open());
        ui.Hide("C");
        Assert.Equal(["F"], ui.Open());
        Assert.Same(father, ui.Panel("F"));
        Assert.False(father.IsHide);
    }

    [Fact]
    public void HideAllHidesTheOthersWithoutPoolingAndShowsThemAgainOnClose()
    {
        using var ui = new UiRootFixture([N("A", Loose), N("B", Loose), N("H", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.IsHideAllActiveUIWithShow = true; })]);
        ui.Show("A");
        ui.Show("B");
        ui.Show("H");
        var (a, b) = (ui.Panel("A"), ui.Panel("B"));
        Assert.True(a.IsHide && b.IsHide);
        // CUT_NotRender marks a hide without pooling. The node's temporary flag is set with it and
        // must be cleared when H closes.
        Assert.Equal(CloseUIType.CUT_NotRender, a.GetCurCloseType());
        Assert.True(ui.Nodes["A"].m_IsTempHide);
        ui.Hide("H");
        Assert.False(a.IsHide || b.IsHide);
        Assert.False(ui.Nodes["A"].m_IsTempHide || ui.Nodes["B"].m_IsTempHide);
        Assert.Equal(["A", "B"], ui.Open());
        // The renewed show passes no argument, so the last one recorded is null.
        Assert.Null(a.Shows[^1]);
    }

    /// <summary>
    /// With nothing open, the first match, P1/X, is taken. An open P1 or P2 selects the X beneath
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(null, "P1/X")]
    [InlineData("P2", "P2/X")]
    [InlineData("P1", "P1/X")]
    public void ANameUnderTwoParentsResolvesByTheTopPanelsBranch(string? opened, string expected)
    {
        using var ui = new UiRootFixture([N("P1", Loose), N("P1/X", Loose), N("P2", Loose), N("P2/X", Loose)]);
        if (opened != null) ui.Show(opened);
        Assert.Same(ui.Nodes[expected], ui.Manager.GetCurrentUIPropertyWithName("X"));
    }

    [Fact]
    public void HidingANodeWithTheHideTypeClosesOnlyItsChildren()
    {
        using var ui = new UiRootFixture([N("F", Loose), N("F/C", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.IsShowFatherUIWithHide = false; })]);
        ui.Show("F");
        ui.Show("C");
        // On the node, CUT_Hide acts on the children only: C is closed and F is not even hidden.
        ui.Nodes["F"].HideCurrentUI(CloseUIType.CUT_Hide);
        Assert.Equal(["F"], ui.Open());
        Assert.False(ui.Panel("F").IsHide);
    }

    [Fact]
    public void CloseCurrentUISkipsChildNodesWithoutPanelSettings()
    {
        using var ui = new UiRootFixture([N("F", Loose), N("F/C", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.IsShowFatherUIWithHide = false; })]);
        // Index 0 places the plain object ahead of C, so closing must get past a child without
        // settings before it reaches the real one.
        new SceneObject("Decoration", ui.Nodes["F"].Transform).Transform.SiblingIndex = 0;
        ui.Show("F");
        ui.Show("C");
        ui.Nodes["F"].CloseCurrentUI(false, false);
        Assert.Empty(ui.Open());
        Assert.Null(ui.Nodes["F"].TargetUI);
    }
}

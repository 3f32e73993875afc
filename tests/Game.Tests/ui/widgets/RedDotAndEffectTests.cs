/*
 * Checks how red dots pass visibility up a tree, and how a button scale and a colour switch react
 * to being enabled or disabled. The dots respond to activation alone, so those tests need no
 * frames; the button test steps once to catch a scale in motion.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class RedDotAndEffectTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Links parent and child in both directions by hand, then hides the object last, so that a
    /// test starts from a tree of hidden dots.
    /// </summary>
    private static UIRedPot Dot(string name, UIRedPot? parent, bool forceHide = false)
    {
        var obj = new SceneObject(name);
        var dot = obj.Add<UIRedPot>();
        dot.forceHide = forceHide;
        dot.parent = parent;
        parent?.children.Add(dot);
        obj.Activate(false);
        return dot;
    }

    [Fact]
    public void ALeafShowsItsParentAndGrandparentAndHidingItHidesBoth()
    {
        var top = Dot("top", null);
        var mid = Dot("mid", top);
        var leaf = Dot("leaf", mid);
        var other = Dot("other", mid);
        leaf.Object.Activate(true);
        Assert.True(mid.Object.SelfActive);
        Assert.True(top.Object.SelfActive);
        other.Object.Activate(true);
        // Another child of mid is still on, so hiding this one must not hide the ancestors; only
        // the last active child does.
        leaf.Object.Activate(false);
        Assert.True(top.Object.SelfActive);
        other.Object.Activate(false);
        Assert.False(mid.Object.SelfActive);
        Assert.False(top.Object.SelfActive);
    }

    [Fact]
    public void AForcedHiddenDotWaitsForTheScripts()
    {
        var menu = Dot("menu", null, forceHide: true);
        var leaf = Dot("leaf", menu);
        leaf.Object.Activate(true);
        Assert.False(menu.Object.SelfActive);
        menu.SetForceHide(false);
        Assert.True(menu.Object.SelfActive);
    }

    [Fact]
    public void AButtonScaleHeadsBackAndADisableSetsTheFromScaleAtOnce()
    {
        var obj = new SceneObject("btn");
        var s = obj.Add<UIButtonScale>();
        s.m_toScale = new Vector3(0.9f);
        var e = new PointerEvent();
        s.OnPress(e);
        s.OnRelease(e);
        Assert.Equal(Vector3.One, s.m_targetScale);
        s.OnPress(e);
        // One short frame leaves the press animation under way, so the scale of one below has to
        // come from the disable.
        m_host.Step(1, 0.02f);
        obj.Activate(false);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void AColourSwitchFollowsTheComponentsState()
    {
        var img = new SceneObject("img").Add<UiImage>();
        var sw = img.Object.Add<UIColorSwitch>();
        sw.target = img;
        sw.enable = new Color(1, 0, 0, 1);
        sw.disable = new Color(0, 0, 1, 1);
        sw.Enabled = false;
        Assert.Equal(sw.disable, img.Color);
        sw.Enabled = true;
        Assert.Equal(sw.enable, img.Color);
    }
}

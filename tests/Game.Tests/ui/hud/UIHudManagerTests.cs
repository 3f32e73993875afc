/*
 * Checks UIHudManager through a HudRig: the bits that decide whether the HUD canvas is shown, the
 * choice of name plate template, where a plate is hung, and what a destroy-all event removes. Some
 * tests send events through the EventMgr singleton and then read the manager's state, others call
 * the manager directly. The rig supplies the host, the entities and a record of script calls. The
 * shared collection keeps these tests from running in parallel with others that use the same
 * global state.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Ui.Hud;

[Collection(GlobalStateCollection.Name)]
public sealed class UIHudManagerTests : IDisposable
{
    private readonly HudRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private UIHudManager Hud => m_rig.Hud;

    [Theory]
    [InlineData("TelePort-,Drama-,Drama+", false)]
    [InlineData("TelePort-,Drama-,Drama+,TelePort+", true)]
    [InlineData("Normal-,Normal+", true)]
    [InlineData("Drama-,Drama-,Drama+", true)]
    public void ReasonsCombineAndOnlyAllPermittingShowsTheHud(string steps, bool shown)
    {
        foreach (var step in steps.Split(','))
        {
            // The last character is the action and the rest is the bit name: "Drama-" sends true
            // (hide) with Drama, "Drama+" sends false. The row with two hides and one show ends
            // visible, because a bit holds a state and doesn't count requests.
            var bit = Enum.Parse<HudStateBitEnum>(step[..^1]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [step[^1] == '-', bit]);
        }
        Assert.Equal(shown, Hud.CanShowAllHuds());
        Assert.Equal(shown, Hud.HudCanvas!.Enabled);
    }

    [Fact]
    public void TheOneArgumentFormTouchesTheNormalBitOnly()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [true]);
        // The hide clears the lowest bit and leaves the other two set, so 0b111 becomes 0b110.
        Assert.Equal(0b110, Hud.curStateBits);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [false]);
        Assert.Equal(0b111, Hud.curStateBits);
    }

    [Fact]
    public void AResetAfterAHideLeavesTheCanvasOffUntilTheNextBitChange()
    {
        Hud.SetHudsShowStateBit(HudStateBitEnum.TelePort, false);
        // The reset restores the bits without refreshing the canvas, so CanShowAllHuds and the
        // canvas disagree until a bit is next written.
        Hud.ResetHudShowStateNumber();
        Assert.True(Hud.CanShowAllHuds());
        Assert.False(Hud.HudCanvas!.Enabled);
        // Normal is already set here, yet writing it again still refreshes the canvas.
        Hud.SetHudsShowStateBit(HudStateBitEnum.Normal, true);
        Assert.True(Hud.HudCanvas.Enabled);
    }

    [Theory]
    [InlineData(ClassType.Monster, "HUD/UIMonsterHud", false)]
    [InlineData(ClassType.Avatar, "HUD/UIPlayerHud", true)]
    [InlineData(ClassType.AvatarMirror, "HUD/UIPlayerHud", true)]
    [InlineData(ClassType.Barrier, "HUD/UICommonHud", false)]
    [InlineData(ClassType.BuffPoint, "HUD/UICommonHud", false)]
    [InlineData(ClassType.CNpc, "HUD/UINPCHud", false)]
    [InlineData(ClassType.PlunderPet, "HUD/UIMonsterHud", false)]
    [InlineData(ClassType.SoulCardPillar, "UISoulCardPlay/UILingZhuHud", false)]
    public void TheClassPicksThePlateTemplate(ClassType type, string subPath, bool player) =>
        Assert.Equal((subPath, player), UIHudManager.PlateTemplate(type));

    [Theory]
    [InlineData(ClassType.Npc, 1f, 1f, typeof(UIHUDControl))]
    [InlineData(ClassType.Monster, 2f, 0.5f, typeof(UIHUDControl))]
    [InlineData(ClassType.AvatarMirror, 1f, 1f, typeof(UIPlayerHUDControl))]
    public void APlateHangsUnderTheHeadsCanvasFilledByTheScripts(ClassType type, float modelScale, float canvasScale, Type control)
    {
        // The canvas scale is the inverse of the model scale: a model at 2 gives a canvas at 0.5,
        // and the product stays 1.
        var view = m_rig.View<ViewEntity>(type, 7, new Vector3(0, 0, 10), modelScale);
        var plate = Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, view, view.m_name, false);
        Assert.NotNull(plate);
        Assert.Equal("UIHUD_7", plate.Name);
        var canvas = plate.Transform.Parent!;
        Assert.Equal("Canvas", canvas.Object.Name);
        Assert.Equal("head", canvas.Parent!.Object.Name);
        Assert.Equal(canvasScale, canvas.LocalScale.X, 4);
        Assert.Same(plate, view.m_hudBarObj);
        Assert.Single(m_rig.Script.Calls);
        Assert.NotNull(plate.Get(control));
        Assert.NotNull(HudOwner.Of(view).m_damPanel);
        Assert.Equal("n7", plate.Transform.FindPath("Main/Name")!.Object.Get<Text3D>()!.text);
    }

    [Fact]
    public void APlateMadeBeforeTheBodyMovesUnderTheBodysDeepHeadOnceItExists()
    {
        // With no head on the model, the plate's canvas is hung under an object named HeadPoint.
        var view = m_rig.View<ViewEntity>(ClassType.Npc, 8, new Vector3(0, 0, 10), head: false);
        var plate = Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, view, view.m_name, false)!;
        var canvas = plate.Transform.Parent!;
        Assert.Equal("HeadPoint", canvas.Parent!.Object.Name);
        // The head is put two levels below the view, under Bip001 and Spine, so it isn't a direct
        // child of the entity.
        var spine = new SceneObject("Spine", new SceneObject("Bip001", view.Transform).Transform).Transform;
        var head = new SceneObject("head", spine).Transform;
        view.m_headPoint = head;
        // The head is assigned after the plate was made, and the move to it is checked once 31
        // frames have run.
        for (int i = 0; i < 31; i++) m_rig.Host.Step();
        Assert.Same(head, canvas.Parent);
        Assert.Equal(Vector3.Zero, canvas.LocalPosition);
        // The HeadPoint object must be gone after the move, and the canvas must sit at the head's
        // origin with no offset left over.
        Assert.Null(view.Transform.FindPath("HeadPoint"));
        Assert.Same(head, HudOwner.HeadPoint(view));
    }

    [Fact]
    public void APlateIsMadeAgainInTheSameCanvasAndThePatrolNpcIgnoresTheSwitch()
    {
        var view = m_rig.View<ViewEntity>(ClassType.Npc, 8, new Vector3(0, 0, 10));
        // The switch makes InitViewEntityName return null, while InitClientPatrolNpcName still
        // makes a plate.
        Hud.canCreateHud = false;
        Assert.Null(Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, view, view.m_name, true));
        var plate = Hud.InitClientPatrolNpcName(view, view.m_name);
        Assert.NotNull(plate);
        var head = plate.Transform.Parent!.Parent!;
        Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, (int)NameType.NPC, view, view.m_name);
        // Canvases are counted by name under the head, so a second one added by the later call
        // would give 2.
        int canvases = head.Children.Count(c => c.Object.Name == "Canvas");
        Assert.Equal(1, canvases);
    }

    [Fact]
    public void DestroyAllEmptiesTheRootsButLeavesThePlates()
    {
        var view = m_rig.View<ViewEntity>(ClassType.Npc, 9, new Vector3(0, 0, 10));
        var plate = Hud.InitViewEntityName(GameSceneType.ST_In_MainCity, view, view.m_name, false)!;
        // Both roots get a child first, so the zero counts below show that something was removed.
        new SceneObject("label", Hud.NameRoot);
        new SceneObject("n", Hud.m_topRoot);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_DESTROY_ALL_HUD, null!);
        m_rig.Host.Step();
        Assert.Equal(0, Hud.NameRoot!.ChildCount);
        Assert.Equal(0, Hud.m_topRoot!.ChildCount);
        // The plate hangs under the entity's head and not under either root, so it outlives the
        // event.
        Assert.True(EngineObject.IsAlive(plate));
    }
}

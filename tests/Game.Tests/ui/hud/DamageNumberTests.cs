/*
 * Sends damage-number events to a rig's HUD and checks the nodes they produce: group, place, text,
 * expiry and reuse. The constructor installs a counting animation and the number records, then
 * creates the monster whose hit point the numbers follow. A number's node exists as soon as Show
 * returns, while placement and expiry are checked after stepping the host.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Ui;

namespace Game.Tests.Ui.Hud;

[Collection(GlobalStateCollection.Name)]
public sealed class DamageNumberTests : IDisposable
{
    private sealed class CountingAnimation : IDamageAnimation
    {
        public readonly List<string> Played = new();
        public void Rewind() { }
        public void Play(string clipName) => Played.Add(clipName);
    }

    private readonly HudRig m_rig = new();
    private readonly CountingAnimation m_ani = new();
    private readonly ViewEntity m_monster;

    public DamageNumberTests()
    {
        // Every number gets this same instance, so Played adds up the plays of them all.
        UIHudManager.AnimationFinder = _ => m_ani;
        // The small cache of 3 is what the ring test relies on; 118 below has an empty animation
        // name for the logging test.
        m_rig.DamageNums[101] = Record(101, UIHudManager.ArtFontBottom, "rise", 3);
        m_rig.DamageNums[201] = Record(201, "art_font_mid", "rise", 8);
        m_rig.DamageNums[119] = Record(119, UIHudManager.ArtFontTop, "rise", 8);
        m_rig.DamageNums[118] = Record(118, UIHudManager.ArtFontTop, "", 8);
        m_monster = m_rig.View<ViewMonster>(ClassType.Monster, 21, new Vector3(0, 0, 10));
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The life of 1 is what the step counts in the tests are measured against.
    /// </summary>
    private static worldConfig_damageNum Record(uint id, string font, string ani, int cache) => new()
    {
        m_Id = id, m_fontType = font, m_anmType = ani, m_lifeCircle = 1, m_cacheNum = cache,
        m_startOffsetUp = 60, m_startOffsetDown = -60, m_startOffsetLeft = -60, m_startOffsetRight = 60,
    };

    /// <summary>
    /// Without a style the payload has four elements; with one, the style follows as a fifth. The
    /// id is boxed as a uint.
    /// </summary>
    private static void Show(ViewEntity owner, uint id, string text, int? style = null) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE,
            style is { } s ? [owner, false, id, text, s] : [owner, false, id, text]);

    [Theory]
    [InlineData(10, 5, 60)]
    [InlineData(-50, 50, 60)]
    [InlineData(0.5f, 0.5f, 15)]
    public void ConsecutiveOffsetsKeepTheBandWhereTheBoxLeavesRoom(float lx, float ly, float half)
    {
        var last = new Vector3(lx, ly, 0);
        // The previous offset stays the same throughout, so all 200 results are held to the same
        // band.
        for (int i = 0; i < 200; i++)
        {
            var p = m_rig.Hud.GetDamagePos(last, -half, half, half, -half);
            Assert.InRange(p.X, -half, half);
            Assert.InRange(p.Y, -half, half);
            Assert.Equal(0, p.Z);
            // Beyond 20 units of room on either side of the previous offset, the new one must lie
            // at least 20 away. From -50 in a box of ±60 there are 110 units to the right, so the
            // gap is required. From 0.5 in a box of ±15 there are only 14.5 and 15.5, so just the
            // range check applies.
            if (half - lx > 20 || lx + half > 20) Assert.True(MathF.Abs(p.X - lx) >= 20 || half < 20, $"x {p.X}");
            if (half - ly > 20 || ly + half > 20) Assert.True(MathF.Abs(p.Y - ly) >= 20 || half < 20, $"y {p.Y}");
        }
    }

    [Fact]
    public void ARingOfThreeParksThreeDestroysThreeAndThenReuses()
    {
        // Twice the record's cache of 3, so half of the numbers cannot be kept.
        for (int i = 0; i < 6; i++) Show(m_monster, 101, (100 + i).ToString());
        var group = m_rig.Hud.m_bottomRoot!;
        Assert.Equal(6, group.ChildCount);
        m_rig.Host.Step();
        Assert.Equal(6, m_ani.Played.Count);
        // 40 steps of 1/30 s make about 1.33 s, past the life of 1.
        m_rig.Host.Step(40, 1f / 30);
        Assert.Equal(3, group.ChildCount);
        foreach (var c in group.Children)
        {
            // Parked nodes stay in the group and are put out of sight by position and zero scale,
            // so ChildCount still includes them.
            Assert.Equal(UIHudManager.ParkedPosition, c.LocalPosition);
            Assert.Equal(Vector3.Zero, c.LocalScale);
        }
        var parked = group.Children.Select(c => c.Object).ToList();
        Show(m_monster, 101, "7");
        Assert.Equal(3, group.ChildCount);
        // The count stays at 3 and one of the parked objects is back at full scale, which shows it
        // was reused and not replaced.
        Assert.Contains(parked, p => p.Transform.LocalScale == Vector3.One);
    }

    [Fact]
    public void ASkillTextShowsItsStyleChildAndTheText()
    {
        // Style 2 switches on the child named "2" next to "Text" and leaves child "1" off.
        Show(m_monster, 119, "技能", 2);
        var number = Assert.Single(m_rig.Hud.m_skillRoot!.Children);
        var main = number.FindPath("Main")!;
        Assert.True(main.FindPath("2")!.Object.SelfActive);
        Assert.True(main.FindPath("Text")!.Object.SelfActive);
        Assert.False(main.FindPath("1")!.Object.SelfActive);
        Assert.Equal("技能", main.FindPath("Text")!.Object.Get<UiText>()!.Text);
    }

    [Fact]
    public void OtherFontsGetAGroupOfTheirOwnUnderTheMiddleRoot()
    {
        Show(m_monster, 201, "5");
        Show(m_monster, 201, "6");
        var group = Assert.Single(m_rig.Hud.m_midRoot!.Children);
        // The group is named after the record's font, so both numbers land in the same one.
        Assert.Equal("art_font_mid", group.Object.Name);
        Assert.Equal(2, group.ChildCount);
    }

    [Fact]
    public void WhileTheHudIsHiddenNumbersLeaveNoTrace()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [true]);
        Show(m_monster, 101, "1");
        Assert.Equal(0, m_rig.Hud.m_bottomRoot!.ChildCount);
        // The number is not queued either, so it cannot turn up later when the HUD is shown again.
        Assert.Equal(0, m_rig.Hud.WaitingCount(1));
    }

    [Fact]
    public void ANumberFollowsTheHitPointAndHidesBehindTheCamera()
    {
        Show(m_monster, 101, "9");
        var number = m_rig.Hud.m_bottomRoot!.GetChild(0);
        m_rig.Host.Step();
        var before = number.Position;
        Assert.NotEqual(UIDamageValue.OutOfSight, before);
        // Moves the owner from 10 in front to 10 behind, which must send the number out of sight.
        m_monster.Transform.Position = new Vector3(0, 0, -10);
        m_rig.Host.Step();
        Assert.Equal(UIDamageValue.OutOfSight, number.Position);
    }

    [Fact]
    public void ThroughAHudCameraANumberSitsAtTheHitPointsPlaceInThatCamerasViewport()
    {
        var hudCam = m_rig.Hud.m_HUDCamera!;
        // The HUD camera covers only the right half of the screen, so a viewport X of 0.5 lands at
        // 0.5 + 0.25 = 0.75 of the screen width, while Y is not rescaled.
        hudCam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Show(m_monster, 101, "9");
        var number = m_rig.Hud.m_bottomRoot!.GetChild(0);
        m_rig.Host.Step();
        var v = Game.Cameras.MainCamera.Instance!.WorldToViewportPoint(m_monster.m_hitPoint!.Position);
        Assert.Equal(Screen.Width * (0.5f + v.X / 2), number.Position.X, 2);
        Assert.Equal(Screen.Height * v.Y, number.Position.Y, 2);
        Assert.Equal(0, number.Position.Z);
    }

    [Fact]
    public void WithoutAHudCameraANumberSitsAtTheHitPointsScreenPixelOnTheOverlay()
    {
        m_rig.Hud.m_HUDCamera = null;
        Show(m_monster, 101, "9");
        var number = m_rig.Hud.m_bottomRoot!.GetChild(0);
        m_rig.Host.Step();
        var screen = Game.Cameras.MainCamera.Instance!.WorldToScreenPoint(m_monster.m_hitPoint!.Position);
        // The depth in the screen point is dropped, as the overlay position has Z 0.
        Assert.Equal(new Vector3(screen.X, screen.Y, 0), number.Position);
        m_monster.Transform.Position = new Vector3(0, 0, -10);
        m_rig.Host.Step();
        Assert.Equal(UIDamageValue.OutOfSight, number.Position);
    }

    [Fact]
    public void ARecordWithoutAnimationIsLoggedOnceAndItsNumbersStay()
    {
        Show(m_monster, 118, "+10");
        Show(m_monster, 118, "+11");
        // 60 steps make 2 s, twice the record's life, yet both numbers remain.
        m_rig.Host.Step(60, 1f / 30);
        Assert.Equal(2, m_rig.Hud.m_topRoot!.ChildCount);
        Assert.Single(m_rig.Host.LogCapture.Entries, e => e.Message.Contains("damage number 118 names no animation", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedTemplateLoadCapsItsQueueAndLoadsAgainOnlyAfterDestroyAll()
    {
        int loads = 0;
        // Answers each request at once with null, so the template load fails; font requests are
        // left out of the count.
        UIHudManager.AssetLoader = (path, type, done) => { if (type != typeof(UiFont)) loads++; done(null); };
        for (int i = 0; i < UIHudManager.MaxWaiting + 5; i++) Show(m_monster, 101, "1");
        // The failure is remembered: later numbers join the queue without another load, and the
        // five beyond MaxWaiting are dropped.
        Assert.Equal(1, loads);
        Assert.Equal(UIHudManager.MaxWaiting, m_rig.Hud.WaitingCount(1));
        // Empties the queue and forgets the failure, so the next number triggers a second load.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_DESTROY_ALL_HUD, null!);
        Assert.Equal(0, m_rig.Hud.WaitingCount(1));
        Show(m_monster, 101, "1");
        Assert.Equal(2, loads);
    }

    public static TheoryData<int> Malformed => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedEventsAreDropped(int which)
    {
        // In turn: an empty payload, an owner that is no view, and a null owner with a string id
        // and a number as text. None may throw or leave a node or a queue entry.
        object[] args = which switch
        {
            0 => [],
            1 => ["x", false, 101u, "1"],
            _ => [null!, false, "101", 7],
        };
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, args);
        Assert.Equal(0, m_rig.Hud.m_bottomRoot!.ChildCount);
        Assert.Equal(0, m_rig.Hud.WaitingCount(1) + m_rig.Hud.WaitingCount(2));
    }

    [Fact]
    public void TheDamageTypeIdFollowsTheFriendFlag()
    {
        // The flag picks the base that the type is added to: 100 + 5 when true, 200 + 5 when
        // false.
        Assert.Equal(105, UIHudManager.GetDamageTypeID(5, true));
        Assert.Equal(205, UIHudManager.GetDamageTypeID(5, false));
    }
}

using System.Numerics;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Ui.Hud;

/// <summary>
/// A view's damage numbers on their way to the HUD: the view refills one argument array for each number, so
/// whatever reads a number after the call must hold its own values.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DamageNumberRoadTests : IDisposable
{
    private sealed class StillAnimation : IDamageAnimation
    {
        public void Rewind() { }
        public void Play(string clipName) { }
    }

    private readonly HudRig m_rig = new();
    private readonly ViewMonster m_monster;

    public DamageNumberRoadTests()
    {
        UIHudManager.AnimationFinder = _ => new StillAnimation();
        m_rig.DamageNums[101] = new worldConfig_damageNum
        {
            m_Id = 101, m_fontType = UIHudManager.ArtFontBottom, m_anmType = "rise", m_lifeCircle = 1, m_cacheNum = 8,
            m_startOffsetUp = 60, m_startOffsetDown = -60, m_startOffsetLeft = -60, m_startOffsetRight = 60,
        };
        m_monster = m_rig.View<ViewMonster>(ClassType.Monster, 21, new Vector3(0, 0, 10));
    }

    public void Dispose() => m_rig.Dispose();

    private List<string> Labels() =>
        m_rig.Hud.m_bottomRoot!.Children
            .Select(n => n.FindPath("Main/Text")?.Object.Get<UiText>()?.Text ?? "?")
            .ToList();

    // Numbers sent while the template or the art font still loads show, once it comes, each with its own value.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NumbersWaitingForALoadKeepTheirOwnValues(bool waitForTemplate)
    {
        var pending = new List<Action>();
        var loader = UIHudManager.AssetLoader;
        UIHudManager.AssetLoader = (path, type, done) =>
        {
            if ((type == typeof(UiFont)) != waitForTemplate) pending.Add(() => loader(path, type, done));
            else loader(path, type, done);
        };
        foreach (var v in new[] { "-7", "-8", "-9" })
            m_monster.ShowSkillDamageHud(null, DamageType.DT_COMMON_DAMAGE, v, false, false);
        Assert.Empty(Labels());
        while (pending.Count > 0)
        {
            var load = pending[0];
            pending.RemoveAt(0);
            load();
        }
        Assert.Equal(["7", "8", "9"], Labels().Order());
    }

    // A listener that sends another number of the same view while the first is dispatching leaves the first intact
    // for the listeners after it.
    [Fact]
    public void ANumberSentFromAListenerLeavesTheOuterNumberIntact()
    {
        var seen = new List<(object view, object flag, object id, object text)>();
        bool nested = false;
        EventDelegate first = a =>
        {
            if (nested) return;
            nested = true;
            m_monster.ShowSkillDamageHud(null, DamageType.DT_HEAL_DAMAGE, "-2", true, false);
        };
        EventDelegate record = a => seen.Add((a[0], a[1], a[2], a[3]));
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, first);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, record);
        m_monster.ShowSkillDamageHud(null, DamageType.DT_COMMON_DAMAGE, "-1", false, false);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, first);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, record);
        uint heal = (uint)DamageType.DT_HEAL_DAMAGE + 200;
        Assert.Equal([(m_monster, true, heal, "2"), (m_monster, false, 101u, "1")],
            seen.Select(s => ((object)s.view, (bool)s.flag, (uint)s.id, (string)s.text)).ToList());
    }

    // The payload keeps its types (view, bool, uint, string) whether the numbers come from one view or several.
    [Theory]
    [InlineData(false, false, 101u)]
    [InlineData(true, false, 201u)]
    [InlineData(false, true, 201u)]
    public void EachNumberCarriesItsOwnFlagIdAndText(bool playerView, bool myPet, uint id)
    {
        var other = m_rig.View<ViewMonster>(ClassType.Monster, 22, new Vector3(2, 0, 10));
        var seen = new List<object[]>();
        EventDelegate record = a => seen.Add((object[])a.Clone());
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, record);
        m_monster.ShowSkillDamageHud(null, DamageType.DT_COMMON_DAMAGE, "-30", playerView, myPet);
        other.ShowSkillDamageHud(null, DamageType.DT_COMMON_DAMAGE, "31", false, false);
        m_monster.ShowSkillDamageHud(null, DamageType.DT_COMMON_DAMAGE, "-32", playerView, myPet);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, record);
        Assert.Equal(3, seen.Count);
        Assert.All(seen, a => Assert.Collection(a, v => Assert.IsAssignableFrom<ViewEntity>(v), v => Assert.IsType<bool>(v),
            v => Assert.IsType<uint>(v), v => Assert.IsType<string>(v)));
        Assert.Equal(
            [(m_monster, playerView, id, "30"), (other, false, 101u, "31"), (m_monster, playerView, id, "32")],
            seen.Select(a => ((ViewEntity)a[0], (bool)a[1], (uint)a[2], (string)a[3])).ToList());
    }

    // A pet's hit wraps the value in the translated pet format; the texts made once follow the format in force.
    [Fact]
    public void APetsNumberFollowsThePetFormatInForce()
    {
        var pet = m_rig.View<ViewMonster>(ClassType.Pet, 23, new Vector3(2, 0, 10));
        var translate = MyUtils.Translate;
        var texts = new List<string>();
        EventDelegate record = a => texts.Add((string)a[3]);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, record);
        try
        {
            MyUtils.Translate = key => key == "#{0}" ? "pet {0}" : key;
            m_monster.ShowSkillDamageHud(pet, DamageType.DT_COMMON_DAMAGE, "-15", false, false);
            m_monster.ShowSkillDamageHud(null, DamageType.DT_COMMON_DAMAGE, "-15", false, false);
            MyUtils.Translate = key => key == "#{0}" ? "{0} by pet" : key;
            m_monster.ShowSkillDamageHud(pet, DamageType.DT_COMMON_DAMAGE, "-15", false, false);
        }
        finally
        {
            MyUtils.Translate = translate;
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, record);
        }
        Assert.Equal(["pet 15", "15", "15 by pet"], texts);
    }
}

/*
 * Checks which UI events a view sends when its level, HP, MP or stick flag changes, and what it
 * takes over from its entity at set-up. The constructor installs a manager whose player has id 1,
 * since whether an event is sent can depend on a view's relation to that player. Tests assign
 * their starting values first and open a BusRecorder afterwards, so the recorder hears just the
 * change under test. Dispose clears the static manager again.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewHudPropertyTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;

    public ViewHudPropertyTests()
    {
        // The static instance is set before any view is made. The player is then marked in two
        // places, by the flag on the view and by the manager's Player, and its view and entity
        // share id 1.
        ViewEntityManager.Instance = m_views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_id = 1;
        m_player.isPlayer = true;
        m_player.m_entity = new Avatar { id = 1 }.InWorld();
        m_views.Player = m_player;
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    /// <summary>
    /// A host of 1 makes the monster one of the player's units, because it equals the player's id;
    /// the default 0 leaves it without a tie to the player.
    /// </summary>
    private static ViewMonster Monster(int id, int host = 0)
    {
        var monster = new SceneObject("monster" + id).Add<ViewMonster>();
        monster.m_id = id;
        monster.m_entity = new EntityCommon { id = id, hostId = host }.InWorld();
        return monster;
    }

    [Fact]
    public void ThePlayersLevelTellsTheScreenTheRedDotAndTheTeamInThatOrder()
    {
        m_player.Level = 10;
        // The target panel's event is listened for although it is not expected: the exact list
        // below would show it if the player's own level change sent it.
        using var bus = new BusRecorder(EventDef.EVENT_UI_CHANGE_LEVEL, EventDef.EVENT_UI_UPDATE_MENU_BUTTON_REDPOINT,
            EventDef.EVENT_UI_CHANGE_LEVEL_TEAM, EventDef.EVENT_UI_SELECT_ENTITY_CHANGE_LEVEL);
        m_player.Level = 11;
        Assert.Equal([EventDef.EVENT_UI_CHANGE_LEVEL, EventDef.EVENT_UI_UPDATE_MENU_BUTTON_REDPOINT, EventDef.EVENT_UI_CHANGE_LEVEL_TEAM], bus.Seen.Select(s => s.id));
        // The second argument is the level before the change, 10 and not 11; the new one can be
        // read from the view.
        Assert.Equal([m_player, 10u], bus.Of(EventDef.EVENT_UI_CHANGE_LEVEL).Single());
        Assert.Equal([m_player], bus.Of(EventDef.EVENT_UI_CHANGE_LEVEL_TEAM).Single());
    }

    [Fact]
    public void TheTargetsLevelReachesTheTargetPanelAndNothingElse()
    {
        var target = Monster(40);
        target.Level = 3;
        m_player.m_releaseTarget = target;
        using var bus = new BusRecorder(EventDef.EVENT_UI_CHANGE_LEVEL, EventDef.EVENT_UI_SELECT_ENTITY_CHANGE_LEVEL, EventDef.EVENT_UI_CHANGE_LEVEL_TEAM);
        target.Level = 5;
        // Single fails on a second event, so it also proves that the screen's and the team's level
        // events stayed silent.
        var (id, args) = Assert.Single(bus.Seen);
        Assert.Equal(EventDef.EVENT_UI_SELECT_ENTITY_CHANGE_LEVEL, id);
        Assert.Equal([target, 3u], args);
    }

    /// <summary>
    /// Host 1 is the player and 9 is some other entity. The last row has no host at all and is sent
    /// purely because the monster is the player's current target.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(9, false, false)]
    [InlineData(0, true, true)]
    public void HpReachesTheScreenForThePlayersUnitsAndTargetOnly(int host, bool selected, bool sent)
    {
        var monster = Monster(41, host);
        if (selected) m_player.m_releaseTarget = monster;
        using var bus = new BusRecorder(EventDef.EVENT_UI_CHANGE_HP);
        monster.Hp = 20;
        monster.HpMax = 50;
        // Hp and HpMax send one event apiece, hence two entries, and the view is the sole
        // argument.
        Assert.Equal(sent ? [[monster], [monster]] : [], bus.Of(EventDef.EVENT_UI_CHANGE_HP));
    }

    [Fact]
    public void ThePlayersPointsReachTheHudAsOneRecordAndOtherViewsSendNone()
    {
        m_player.m_name = "Ayla";
        m_player.HpMax = 200;
        m_player.Hp = 150;
        m_player.MpMax = 90;
        using var bus = new BusRecorder(EventDef.EVENT_UI_UPDATE_HPMP, EventDef.EVENT_UI_CHANGE_MP);
        m_player.Mp = 30;
        Monster(42).Mp = 7;
        // The single MP change to 30 carries the whole state: HP 150 of 200 and MP 30 of 90, with
        // the values set before the recorder was opened. Single also proves that the monster's MP
        // change added no second record.
        var args = Assert.IsType<HpChangedArgs>(Assert.Single(bus.Of(EventDef.EVENT_UI_UPDATE_HPMP)).Single());
        Assert.Equal((1, 150L, 200L, 30L, 90L, false, "Ayla"), (args.id, args.curHp, args.maxHp, args.curMp, args.maxMp, args.haveMp, args.name));
        Assert.Equal([m_player], Assert.Single(bus.Of(EventDef.EVENT_UI_CHANGE_MP)));
    }

    [Fact]
    public void SettingUpAViewTakesTheEntitysValuesAndTheAnimatorsOfItsSkins()
    {
        var monster = Monster(43);
        var e = monster.m_entity!;
        (e.name, e.level, e.hp, e.fullHp, e.mp, e.fullMp, e.buildId) = ("wolf", 7, 50, 80, 5, 9, 2);
        (e.mulCD, e.adjCD, e.mpCostRatio, e.speed) = (0.5f, 1.5f, 2f, 3f);
        var skin = new SceneObject("skin", monster.Transform);
        skin.Add<SkinnedMeshRenderer>();
        var skinAnimator = skin.Add<Animator>();
        // Both flags are raised beforehand so that finding them false afterwards proves that the
        // set-up resets them.
        monster.HasGotBuffInfoFromServer = true;
        monster.HaveMp = true;
        using var bus = new BusRecorder(EventDef.EVENT_UI_CHANGE_HP, EventDef.EVENT_UI_UPDATE_HPMP);

        monster.InitCharacterProperty();

        Assert.Equal(("wolf", 7u, 50, 80, 5, 9, (sbyte)2), (monster.m_name, monster.Level, monster.Hp, monster.HpMax, monster.Mp, monster.MpMax, monster.BuildID));
        Assert.Equal((0.5f, 1.5f, 2f, 3f), (monster.m_mulcd, monster.m_adjcd, monster.m_mpCostLevel, monster.Speed));
        Assert.False(monster.HaveMp);
        Assert.False(monster.HasGotBuffInfoFromServer);
        Assert.Equal([skinAnimator], monster.m_aniShanbai!);
        // The set-up fills in HP and MP without an event, for a monster that is neither the
        // player's unit nor its target.
        Assert.Empty(bus.Seen);
    }

    [Fact]
    public void TheStickFlagTellsTheScreenOnlyWhenItChanges()
    {
        using var bus = new BusRecorder(EventDef.EVENT_UI_JOYSTIC_CONTROL);
        m_player.m_isJysticControl = false;
        m_player.m_isJysticControl = true;
        // Repeats the value already held; a setter that reported every assignment would leave a
        // second entry in the list.
        m_player.m_isJysticControl = true;
        Assert.Equal([[true]], bus.Of(EventDef.EVENT_UI_JOYSTIC_CONTROL));
    }

    [Fact]
    public void ClearingTheSelectionPutsTheRingsAway()
    {
        var monster = Monster(44);
        var ring = new SceneObject("ring", monster.Transform);
        monster.m_selectedEnemyEffect = ring;
        monster.m_beSelected = true;
        monster.OnClearSelectedState();
        Assert.False(monster.m_beSelected);
        // The ring is detached as well as switched off, so it no longer follows the monster's
        // transform.
        Assert.Null(ring.Transform.Parent);
        Assert.False(ring.SelfActive);
    }
}

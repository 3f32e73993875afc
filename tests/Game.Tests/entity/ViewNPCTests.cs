/*
 * These tests build a ViewNPC in a headless engine host and check when it can be talked to, what
 * it announces on the event bus, which dialog it offers, and which clips, effects and pet parts it
 * asks for. Config rows are written as files under the fixture's folder, and the view under test
 * gets its data from them. The constructor fills static hooks and the shared
 * ViewEntityManager.Instance with a player, and Dispose puts them back, so one test's fakes don't
 * reach the next. Most tests get their view from Npc(), change the entity or the player, then step
 * the host and read the result.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>
/// xUnit doesn't run classes of one collection in parallel with each other, which the static state
/// set below depends on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewNPCTests : IDisposable
{
    private const float Step = 1 / 30f;
    /// <summary>
    /// The config row's id, kept apart from the entity id, which is 9 by default in Npc().
    /// </summary>
    private const uint NpcId = 30;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_manager = new();
    private readonly ViewAvatar m_player;

    /// <summary>
    /// xUnit creates the class anew for each case, so this runs before each one. The player's
    /// guideNpcId of 9 equals the default id of Npc(), which makes that NPC the player's own guide
    /// once its guide state allows it. The row gives the fallback dialog 700, hides the name plate
    /// through m_nameInvisible, and lists the two dialog sides 0 and 3.
    /// </summary>
    public ViewNPCTests()
    {
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = m_manager;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_entity = new Avatar { id = 1, guideNpcId = 9 }.InWorld();
        m_manager.Player = m_player;
        Npcs(new NPC_NPC { m_Id = NpcId, m_commonDialog = 700, m_nameInvisible = 1, m_dialogPos = [0, 3] });
    }

    /// <summary>
    /// The static hooks outlive the test instance, so they are replaced here even for tests that
    /// never touched them. The effect loader put back answers null for a cancelled load, and also
    /// for an asset that isn't an ObjectTemplate.
    /// </summary>
    public void Dispose()
    {
        PetPartLoader.Request = static (_, _, _, _) => { };
        ViewNPC.EffectAssetLoad = static (path, done) =>
            Game.Resources.ResLoad.AsyncLoadAsset(path, typeof(ObjectTemplate), null, (r, _) => done(r.m_cancelled ? null : r.m_oAssetObject as ObjectTemplate));
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Overwrites the whole table file, so a second call for the same file replaces the
    /// constructor's rows instead of adding to them. Write the table before building the view that
    /// needs it.
    /// </summary>
    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    /// <summary>
    /// Rows are stored by m_Id, so with a repeated id the last one wins.
    /// </summary>
    private void Npcs(params NPC_NPC[] rows)
    {
        var t = new NPC_NPCs();
        foreach (var r in rows) t.m_items[r.m_Id] = r;
        Table("NPC_NPC.txt", t);
    }

    /// <summary>
    /// Builds a view at the origin whose config row is NpcId. The order matters: entity, HUD object
    /// and AI are in place before Init, and the idle message goes out only after it. The defaults
    /// describe an NPC that can be talked to, without guide state and with its name plate shown.
    /// </summary>
    internal static ViewNPC Npc(int id = 9, byte selectable = 1, byte guideState = 0, byte bornState = 5, int force = 0)
    {
        var obj = new SceneObject("npc");
        var view = obj.Add<ViewNPC>();
        view.m_entity = new Npc { id = id, npcId = (int)NpcId, isSelectable = selectable, guideNpcState = guideState, bornState = bornState }.InWorld();
        view.m_id = id;
        view.m_force = force;
        view.m_hudBarObj = new SceneObject("hud", obj.Transform);
        CharacterAI ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        view.Init(view.m_entity);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        return view;
    }

    /// <summary>
    /// Names the arrangement the test builds, so a failing case shows which rule broke.
    /// </summary>
    public enum Rule { Inactive, NotSelectable, MonsterForce, GuideOfAnother, GuideWithoutBit4, OwnGuide, Plain }

    // The first rule that answers wins: an inactive or unselectable NPC refuses before the guide rule can accept it.
    [Theory]
    [InlineData(Rule.Inactive, false)]
    [InlineData(Rule.NotSelectable, false)]
    [InlineData(Rule.MonsterForce, false)]
    [InlineData(Rule.GuideOfAnother, false)]
    [InlineData(Rule.GuideWithoutBit4, false)]
    [InlineData(Rule.OwnGuide, true)]
    [InlineData(Rule.Plain, true)]
    public void CanInteractFollowsItsRulesInOrder(Rule rule, bool expected)
    {
        // 17 is 16 + 1, so it has bit 4 set, while 1 does not. The first three arrangements use 17
        // with id 9, which the guide rule alone would accept, so their refusal has to come from
        // the earlier rule. Id 10 differs from the player's guideNpcId of 9 and is therefore
        // another player's guide.
        var view = rule switch
        {
            Rule.Inactive => Npc(guideState: 17),
            Rule.NotSelectable => Npc(selectable: 0, guideState: 17),
            Rule.MonsterForce => Npc(force: 2, guideState: 17),
            Rule.GuideOfAnother => Npc(id: 10, guideState: 17),
            Rule.GuideWithoutBit4 => Npc(guideState: 1),
            Rule.OwnGuide => Npc(guideState: 17),
            _ => Npc(),
        };
        if (rule == Rule.Inactive) view.Object.Activate(false);
        Assert.Equal(expected, view.CanInteract());
    }

    /// <summary>
    /// The limit is inclusive: exactly 3 keeps the selection, 3.01 drops it.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.01f, false)]
    public void TheRangeCheckKeepsTheSelectionUpToThreeUnits(float distance, bool kept)
    {
        var view = Npc();
        using var bus = new BusRecorder(EventDef.EVENT_NPC_STATE_IN_TRIGGER);
        m_player.Transform.Position = new Vector3(1, 0, 0);
        view.OnSelectNpc(true, m_player.Position);
        Assert.True(view.m_isSelected);
        // The selection was made from one unit away, so only this move can end it. The 40 steps of
        // 1/30 s give the running check about 1.33 s to notice.
        m_player.Transform.Position = new Vector3(0, 0, distance);
        m_host.Step(40, Step);
        Assert.Equal(kept, view.m_isSelected);
        var events = bus.Of(EventDef.EVENT_NPC_STATE_IN_TRIGGER).ToList();
        // The selection itself sends one event. Leaving the range adds a second, whose first
        // argument is false and which carries the view, and the check then stops.
        Assert.Equal(kept ? 1 : 2, events.Count);
        if (!kept)
        {
            Assert.Equal(false, events[1][0]);
            Assert.Equal(1, events[1][1]);
            Assert.Same(view, events[1][2]);
            Assert.False(view.RangeCheckRunning);
        }
    }

    [Fact]
    public void SelectingAnNpcThatCannotBeTalkedToDeselectsIt()
    {
        var view = Npc();
        view.OnSelectNpc(true, Vector3.Zero);
        // The recorder starts after the first selection, so the single event it holds comes from
        // the second call. That call asks for a selection, yet sends false because the entity has
        // become unselectable.
        using var bus = new BusRecorder(EventDef.EVENT_NPC_STATE_IN_TRIGGER);
        view.m_entity!.isSelectable = 0;
        view.OnSelectNpc(true, Vector3.Zero);
        Assert.False(view.m_isSelected);
        Assert.Equal(false, Assert.Single(bus.Of(EventDef.EVENT_NPC_STATE_IN_TRIGGER))[0]);
    }

    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.01f, false)]
    public void TheDialogPanelOpensWithinThreeUnits(float distance, bool opens)
    {
        var view = Npc();
        using var bus = new BusRecorder(EventDef.EVENT_UI_SHOW_UI);
        // The distance is handed in as an argument, so neither the player nor the NPC has to be
        // moved. Beyond the limit no panel event is sent and m_isInteraction stays false.
        view.ShowNPCFunction(true, false, distance, null);
        var shown = bus.Of(EventDef.EVENT_UI_SHOW_UI).ToList();
        Assert.Equal(opens, view.m_isInteraction);
        if (!opens) { Assert.Empty(shown); return; }
        var args = Assert.Single(shown);
        Assert.Equal(ViewNPCBase.DialogPanel, args[0]);
        var info = Assert.IsType<ShowDialogInfo>(args[1]);
        Assert.Same(view, info.NPC);
        Assert.False(info.CanAuto);
    }

    [Theory]
    [InlineData(BornStateEnum.none, false)]
    [InlineData(BornStateEnum.invisible, false)]
    [InlineData(BornStateEnum.appear, false)]
    [InlineData(BornStateEnum.normal, true)]
    [InlineData(BornStateEnum.afterdialog, true)]
    public void AHiddenNamePlateWaitsForTheBornState(uint born, bool shown)
    {
        // With m_nameInvisible set in the row, the born state decides whether the plate shows. The
        // second half moves the entity to normal, and OnBornStateChanged must show the plate at
        // once, without another frame.
        var view = Npc(bornState: (byte)born);
        m_host.Step(2, Step);
        Assert.Equal(shown, view.m_hudBarObj!.SelfActive);
        view.m_entity!.bornState = (byte)BornStateEnum.normal;
        view.OnBornStateChanged();
        Assert.True(view.m_hudBarObj.SelfActive);
    }

    [Fact]
    public void AGuidePetsPartsAreAskedFromTheLastDown()
    {
        var res = new petData_appearanceRess();
        // A part's row id is pet * 100 + (part + 1) * 10 + value. For pet 12 with the list [3, 1],
        // part 0 gives 1200 + 10 + 3 = 1213 and part 1 gives 1200 + 20 + 1 = 1221.
        foreach (uint id in new uint[] { 1213, 1221 }) res.m_items[id] = new petData_appearanceRes { m_Id = id, m_resName = "pet/" + id };
        Table("petData_appearanceRes.txt", res);
        var asked = new List<(int part, int id, string path)>();
        PetPartLoader.Request = (_, p, id, path) => asked.Add((p, id, path));
        var view = Npc();
        view.guidePetId = 12;
        view.guideAppearanceList = [3, 1];
        view.RefreshAppearance();
        // The repeated refresh must ask for nothing more, because the expected list holds each
        // part once.
        view.RefreshAppearance();
        Assert.Equal([(1, 1221, "pet/1221"), (0, 1213, "pet/1213")], asked);
    }

    // Period 5 is outside the table: the record's own dialog answers. The keys are the sheet's own, so each reads
    // its row's dialog id.
    [Theory]
    [InlineData(1, false, 0L, "dialogID_close", 9101u)]
    [InlineData(2, true, 0L, "dialogID_signUp_signed", 9102u)]
    [InlineData(2, false, 65536L, "dialogID_signUp_notSigned_guanyuan", 9103u)]
    [InlineData(2, false, 0L, "dialogID_signUp_notSigned", 9104u)]
    [InlineData(3, true, 0L, "dialogID_open_signed", 9105u)]
    [InlineData(3, false, 0L, "dialogID_open_notSigned", 9106u)]
    [InlineData(4, true, 0L, "dialogID_ready_signed", 9107u)]
    [InlineData(4, false, 0L, "dialogID_ready_notSigned", 9108u)]
    [InlineData(5, true, 65536L, null, 0u)]
    public void TheSignUpNpcsDialogFollowsThePeriod(int period, bool signed, long authority, string? key, uint dialog)
    {
        // 65536 is bit 16 of the authority. In period 2 it picks the "guanyuan" dialog for a
        // player who hasn't signed up.
        Assert.Equal(key, ViewNPCBase.GuildBattleDialogKey(period, signed, authority));
        var sheet = new guildBattle_set();
        string[] keys = ["dialogID_close", "dialogID_signUp_signed", "dialogID_signUp_notSigned_guanyuan", "dialogID_signUp_notSigned",
            "dialogID_open_signed", "dialogID_open_notSigned", "dialogID_ready_signed", "dialogID_ready_notSigned"];
        // Ids follow the order of the array, so a wrong key shows up as a wrong number:
        // "dialogID_signUp_notSigned" has index 3 and gets 9104. A null key reads as 0.
        for (int i = 0; i < keys.Length; i++) sheet.guildBattle_set_uints[keys[i]] = 9101u + (uint)i;
        Table("guildBattle_set.txt", sheet);
        Assert.Equal(dialog, ConfigDataMP.GetguildBattle_set()!.GetuintVal(ViewNPCBase.GuildBattleDialogKey(period, signed, authority)));
    }

    [Theory]
    [InlineData(17, 500, 500)]
    [InlineData(1, 0, 700)]
    [InlineData(0, 500, 700)]
    public void TheDefaultDialogIsTheGuidesThenTheRecords(byte guideState, int dialogId, int expected)
    {
        // The entity's dialogId answers only with guide state 17, which has bit 4 set. In the last
        // case the state is 0, so its 500 is passed over for the row's m_commonDialog of 700.
        var view = Npc(guideState: guideState);
        view.m_entity!.dialogId = dialogId;
        Assert.Equal(expected, view.GetDefaultDialogID());
    }

    [Fact]
    public void TheDialogSidesKeepTheOrientationFromBeforeTheTurn()
    {
        var view = Npc();
        // Sides front (+z) and right (+x); the player stands to the right.
        m_player.Transform.Position = new Vector3(5, 0, 0);
        view.OnSelectNpc(true, m_player.Position);
        // Shows that selecting has already turned the NPC away from +z, so the side asked for next
        // is chosen after the turn.
        Assert.NotEqual(Vector3.UnitZ, Vector3.Normalize(view.Transform.Forward));
        var dir = view.GetDialogDir(m_player.Position);
        Assert.Equal(1f, dir.X, 3);
        Assert.Equal(0f, dir.Z, 3);
    }

    // Spawn act: born plainly with a spawn length, the effect lands under "BronEffect" and the spawn clip plays;
    // the talk trigger plays its clip and returns to idle after its length.
    [Fact]
    public void TheSpawnAndTalkActsPlayTheirClipsAndEffects()
    {
        // Replaces the constructor's row before the view exists. The spawn act lasts 1 s and the
        // talk act 0.5 s.
        Npcs(new NPC_NPC { m_Id = NpcId, m_commonDialog = 700, m_spawnStateLength = 1, m_spawnAct = "spawn01", m_spawnFx = 81, m_triggerAct = "talk01", m_triggerLength = 0.5f, m_triggerFx = 82 });
        var fx = new fx_fxs();
        fx.m_items[81] = new fx_fx { m_Id = 81, m_fileName = "fx/spawn.tmpl" };
        fx.m_items[82] = new fx_fx { m_Id = 82, m_fileName = "fx/talk.tmpl" };
        Table("fx_fx.txt", fx);
        var loads = new List<string>();
        // Answers inside the call, so the spawn effect is already in place when Init returns and
        // can be checked without a step.
        ViewNPC.EffectAssetLoad = (path, done) => { loads.Add(path); done(new ObjectTemplate(path, new TemplateNode { Name = path })); };
        // Built by hand instead of through Npc(), because the animator with both clips has to be
        // set before Init starts the spawn act, and no idle message should follow it.
        var obj = new SceneObject("npc");
        var view = obj.Add<ViewNPC>();
        view.m_ani = TestEntities.Humanoid(obj, "spawn01", "talk01");
        view.m_entity = new Npc { id = 9, npcId = (int)NpcId, isSelectable = 1, bornState = 0 }.InWorld();
        CharacterAI ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        view.Init(view.m_entity);
        Assert.Equal(["fx/spawn.tmpl"], loads);
        Assert.Equal(1, view.m_bornEffRoot!.Transform.ChildCount);
        m_host.Step(1, Step);
        Assert.Equal(Animator.StringToHash("spawn01"), view.Animator!.Next(0).NameHash);

        view.m_entity.bornState = (byte)BornStateEnum.afterdialog;
        view.OnBornStateChanged();
        Assert.Equal(["fx/spawn.tmpl", "fx/talk.tmpl"], loads);
        Assert.NotNull(view.m_triggerRoutine);
        // 20 steps of 1/30 s are about 0.67 s, longer than the 0.5 s talk act, so the routine has
        // ended, cleared its field and sent the AI back to idle.
        m_host.Step(20, Step);
        Assert.Null(view.m_triggerRoutine);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }
}

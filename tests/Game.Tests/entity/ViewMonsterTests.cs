/*
 * Drives monster views and their variants (plunder pet, whale, summon, idol) through born states,
 * dissolve, capture and task checks, on models built in code and config tables written per test.
 * The constructor replaces the static hooks of ViewMonster, so effects and materials are made on
 * the spot and recorded in lists the tests read back. A test writes its tables first, builds a
 * body, sets the fields Init is to see, calls Init, and then steps the host or moves the fake
 * server clock. Dispose puts the static hooks back, because they outlive the test instance.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Util;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>
/// xUnit makes a new instance for each case, so the recorded lists start empty. Tests of one
/// collection do not run in parallel, which the static hooks and singletons used here depend on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewMonsterTests : IDisposable
{
    private const float Step = 1 / 30f;
    /// <summary>
    /// MonsterId and BornRowId are table keys: the creep row points to the born row, and that row
    /// names BornFx, the id expected in m_spawned.
    /// </summary>
    private const uint MonsterId = 50, BornRowId = 3, BornFx = 900;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly List<(uint id, SceneObject fx)> m_spawned = new();
    private readonly List<string> m_loads = new();
    /// <summary>
    /// One shared instance, so a test can compare a slot with the petrified material by reference.
    /// </summary>
    private readonly Material m_stone = new(null, "stone");

    public ViewMonsterTests()
    {
        GameTime.FixedDelta = Step;
        // The effect is handed back before the request returns, so a test can assert right after
        // Init without stepping. The child object lets a layer check prove that the whole effect
        // tree was moved, not just its root.
        ViewMonster.FxRequest = (id, _, _, done) =>
        {
            var fx = new SceneObject("fx" + id);
            new SceneObject("child", fx.Transform);
            m_spawned.Add((id, fx));
            done(fx);
        };
        // Each call is recorded, which lets a test prove that a second state reused a material. A
        // path containing "missing" gives null to play a failed load; other paths give a new
        // material named after the file, so "wolf_body_soul.mat" is seen as "wolf_body_soul".
        ViewMonster.LoadMaterial = path =>
        {
            m_loads.Add(path);
            if (path == "stone.mat") return m_stone;
            return path.Contains("missing", StringComparison.Ordinal) ? null : new Material(null, Path.GetFileNameWithoutExtension(path));
        };
        m_tables.Write("creep_set.txt", Settings(strings: new() { ["mat_petrifiedState"] = "stone.mat" }));
        m_tables.Write("homeDefence_common.txt", Settings(strings: new() { ["petrifiedStateAnimation"] = "stone01", ["shadowAnimation"] = "shadow01" }));
        // These are the defaults for the dissolve time. A test that needs other constants writes
        // this file again, which replaces the whole set.
        m_tables.Write("const_const.txt", Settings(floats: new() { ["deadDisappearTime_base"] = 2f, ["deadDisappearTime_max"] = 3f }));
    }

    /// <summary>
    /// Each hook must go back to its working form here, or a later test class would get this test's
    /// recorder, fixed clock or task states. The host goes last, after the tables.
    /// </summary>
    public void Dispose()
    {
        ViewMonster.FxRequest = static (_, _, _, done) => done(null);
        ViewMonster.LoadMaterial = static path => Game.Resources.ResLoad.LoadResources(path, typeof(Material)) as Material;
        ViewMonster.ServerTimeMs = static () => KBEngineTime.GetServerRealTimeMS();
        ViewMonster.TaskClaim = static (task, src, param) => ViewEntityManager.Instance?.Player?.m_avatar?.luaAvatar?.taskClaim(task, src, param);
        MyUtils.TaskManagerSource = () => DataUserInfoManager.Instance.luaDataTaskInfoManager;
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// The settings are read by position: bool, int, uint, string, float and long maps, then four
    /// unused slots. A map put in another slot would be taken for another type, so keep the order.
    /// </summary>
    private static object?[] Settings(Dictionary<string, string>? strings = null, Dictionary<string, float>? floats = null) =>
    [
        new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint>(), strings ?? new(),
        floats ?? new(), new Dictionary<string, long>(), null, null, null, null,
    ];

    /// <summary>
    /// Writes a typed table as the file that config loading reads, replacing an earlier one of the
    /// same name. Call it before the Init that needs the row.
    /// </summary>
    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    /// <summary>
    /// Writes three linked tables: the creep row names its born row and the resource "wolf", which
    /// is the key of the model row. A bornState of 0 means no born presentation. The model row is
    /// written whole, so a test that needs other model fields must write that table after this
    /// call.
    /// </summary>
    private void Creep(int bornState = 0, int deadDisappear = 0, float initScale = 0.2f, float scaleTime = 0.5f, float deadScale = 0.5f)
    {
        Table("creep_base.txt", new creep_bases { m_items = { [MonsterId] = new creep_base { m_Id = MonsterId, m_ifBornState = bornState, m_resource = "wolf", m_ifDeadDisappear = deadDisappear } } });
        Table("creep_bornState.txt", new creep_bornStates { m_items = { [BornRowId] = new creep_bornState { m_Id = BornRowId, m_bornFx = BornFx, m_initScale = initScale, m_scaleTime = scaleTime } } });
        Table("modelRes_monsterRes.txt", new modelRes_monsterRess { m_items = { ["wolf"] = new modelRes_monsterRes { m_Id = "wolf", m_deadDisappearScale = deadScale } } });
    }

    /// <summary>A monster model: "lod0" with a two-slot renderer, "lod1" inactive, an "fx_node", a capsule.</summary>
    private static ViewMonster Monster(byte bornState, int force = 2, float scale = 1.5f) => Body<ViewMonster>(bornState, force, scale);

    /// <summary>
    /// Builds the body but does not call Init, so a test can still set templetID, times or position
    /// that Init reads. The entity and capsule are in place before the AI is given the view.
    /// Without an argument the scale is 1.5, so a size that was restored can be told from a plain
    /// 1.
    /// </summary>
    private static T Body<T>(byte bornState, int force = 2, float scale = 1.5f) where T : ViewMonster, new()
    {
        var obj = new SceneObject("monster");
        obj.Transform.LocalScale = new Vector3(scale);
        foreach (var lod in new[] { "lod0", "lod1" })
        {
            var part = new SceneObject(lod, obj.Transform);
            var r = new SceneObject("body", part.Transform).Add<MeshRenderer>();
            // The empty second slot shows how a swap treats null: stone fills it, while the soul
            // look leaves it empty. The name carries "_low (Instance)", which has to be dropped to
            // reach "wolf_body_soul".
            r.SharedMaterials = [new Material(null, "wolf_body_low (Instance)"), null];
            if (lod == "lod1") part.Activate(false);
        }
        // Placed under a bone rather than the root, so it is found only by a search that goes down
        // the tree.
        var fxNode = new SceneObject("fx_node", new SceneObject("bone", obj.Transform).Transform);
        var view = obj.Add<T>();
        view.m_ani = TestEntities.Humanoid(obj, "stone01", "shadow01", "stun01");
        view.m_entity = new EntityCommon { id = 7, monsterId = (int)MonsterId, summonId = (int)MonsterId, level = 4, bornState = bornState, force = force }.InWorld();
        view.m_id = 7;
        var mover = obj.Add<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 2;
        view.m_characterController = mover;
        CharacterAI ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        _ = fxNode;
        return view;
    }

    private static Material?[] Mats(ViewMonster v, int lod) => v.bossModelRenderers[lod].SharedMaterials;

    /// <summary>
    /// True only if the root and all its descendants are on the layer; one child left behind fails
    /// it. It visits inactive children too, so "lod1" counts.
    /// </summary>
    private static bool AllOnLayer(SceneObject root, int layer)
    {
        if (root.Layer != layer) return false;
        foreach (var c in root.Transform.Children) if (!AllOnLayer(c.Object, layer)) return false;
        return true;
    }

    [Fact]
    public void AnInvisibleMonsterHidesWithOneBornEffectAndLaterScalesInWithoutASecond()
    {
        Creep(bornState: (int)BornRowId, initScale: 0.3f, scaleTime: 0.5f);
        var view = Monster((byte)BornStateEnum.invisible);
        view.Init(view.m_entity!);
        // Invisible is done by layer, not by deactivating the object. The effect is requested
        // already at this point, goes to the same layer, and takes the body's scale of 1.5.
        Assert.True(AllOnLayer(view.Object, ViewMonster.NoRenderLayer));
        var fx = Assert.Single(m_spawned);
        Assert.Equal(BornFx, fx.id);
        Assert.True(AllOnLayer(fx.fx, ViewMonster.NoRenderLayer));
        Assert.Equal(1.5f, fx.fx.Transform.LocalScale.X);

        view.m_entity!.bornState = (byte)BornStateEnum.appear;
        view.OnBornStateChanged();
        // Still one effect: the change to appear reuses the one made while invisible, and the body
        // moves to layer 10.
        Assert.Single(m_spawned);
        Assert.True(AllOnLayer(view.Object, 2 + 8));
        m_host.Step(1, Step);
        m_host.Step(1, Step);
        // The scale grows by (1.5 - 0.3) / 0.5 = 2.4 a second, so two frames of 1/30 s add at most
        // 0.16, giving 0.46 plus a small tolerance. A jump straight to full size would fail here.
        Assert.InRange(view.Transform.LocalScale.X, 0.3f, 0.3f + 2.4f * 2 * Step + 0.01f);
        // Thirty frames are a full second, twice the scale time, so the end value must be exactly
        // the original 1.5 with no overshoot.
        m_host.Step(30, Step);
        Assert.Equal(1.5f, view.Transform.LocalScale.X);
    }

    // A zero scale time falls back to 0.2 s; the model is full size by then, not before half of it.
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.6f, 0.6f)]
    public void TheScaleInLastsTheRowsTime(float scaleTime, float expected)
    {
        Creep(bornState: (int)BornRowId, initScale: 0.5f, scaleTime: scaleTime);
        var view = Monster((byte)BornStateEnum.appear, scale: 1);
        view.Init(view.m_entity!);
        m_host.Step(2, Step);
        // Frames in half the expected time, about 9 for 0.6 s. The two steps before them let the
        // scaling start, and the two extra at the end absorb rounding.
        int half = (int)(expected / 2 / Step);
        m_host.Step(half, Step);
        Assert.True(view.Transform.LocalScale.X < 1, $"full size after {half} frames");
        m_host.Step((int)(expected / Step) + 2, Step);
        Assert.Equal(1f, view.Transform.LocalScale.X);
    }

    [Fact]
    public void WithoutABornPresentationAppearDoesNothing()
    {
        Creep(bornState: 0);
        var view = Monster((byte)BornStateEnum.appear);
        view.Init(view.m_entity!);
        m_host.Step(5, Step);
        // The state is appear, but the creep row has no born row: no effect, no layer change and
        // no scaling may follow.
        Assert.Empty(m_spawned);
        Assert.Equal(0, view.Object.Layer);
        Assert.Equal(1.5f, view.Transform.LocalScale.X);
    }

    [Fact]
    public void StoneFadeSoulAndNormalSwapAndRestoreTheSavedMaterials()
    {
        Creep();
        var view = Monster((byte)BornStateEnum.normal);
        view.Init(view.m_entity!);
        // Taken after Init in the normal state, so this is the set that the last step must bring
        // back.
        var original = Mats(view, 0);
        var fxNode = view.fxNodeObjs.Single();

        Set(view, BornStateEnum.stone);
        // Stone covers both slots, the empty one too, and reaches the inactive "lod1". The pose is
        // frozen through an animator speed of 0, and the effect node is hidden.
        Assert.Equal([m_stone, m_stone], Mats(view, 0));
        Assert.Equal([m_stone, m_stone], Mats(view, 1));
        Assert.Equal(0f, view.Animator!.Speed);
        Assert.False(fxNode.SelfActive);
        Assert.Equal(0, view.Object.Layer);

        Set(view, BornStateEnum.fade);
        // Going straight from stone to fade must undo the freeze. The soul material is derived
        // from the saved "wolf_body" name, not from the stone one now in the slot; otherwise the
        // path below would be wrong.
        Assert.Equal(1f, view.Animator.Speed);
        var soul = Mats(view, 0);
        Assert.Equal("wolf_body_soul", soul[0]!.Name);
        Assert.Null(soul[1]);
        Assert.Contains("Assets/Res/art/charRes/monster/wolf/Materials/wolf_body_soul.mat", m_loads);
        Assert.False(view.m_characterController!.Enabled);
        Assert.True(AllOnLayer(view.Object, 10));

        // Fade and soul share one look: no further load, and the same material instance. What
        // changes is the capsule, off during the fade and on again as a soul.
        int loads = m_loads.Count;
        Set(view, BornStateEnum.soul);
        Assert.Equal(loads, m_loads.Count);
        Assert.Same(soul[0], Mats(view, 0)[0]);
        Assert.True(view.m_characterController.Enabled);

        Set(view, BornStateEnum.normal);
        Assert.Equal(original, Mats(view, 0));
        Assert.True(fxNode.SelfActive);
        Assert.True(view.m_characterController.Enabled);
    }

    [Fact]
    public void AReplacementThatFailsToLoadLeavesTheSlot()
    {
        Creep();
        var view = Monster((byte)BornStateEnum.normal);
        view.Init(view.m_entity!);
        var r = view.bossModelRenderers[0];
        // The replacement's path is built from this name, so the fake loader returns null for it.
        // The slot must then keep its material rather than become empty.
        var keep = new Material(null, "missing_skin");
        r.SharedMaterials = [keep, null];
        Set(view, BornStateEnum.fade);
        Assert.Same(keep, r.SharedMaterials[0]);
    }

    /// <summary>
    /// Setting the field alone does not drive the view, so the change is announced by hand, as the
    /// tests need each state applied at once.
    /// </summary>
    private static void Set(ViewMonster v, uint s)
    {
        v.m_entity!.bornState = (byte)s;
        v.OnBornStateChanged();
    }

    // Height y = 2, r = 0.5: base 2 × 0.5 = 1 s of dissolve before the disappear time 100 s.
    [Theory]
    [InlineData(99_000.0, -(2f - 1))]
    [InlineData(99_500.0, -(2f - 1 + 0.5f * (2 * 0.5f + 1)))]
    [InlineData(100_000.0, -(2f + 2 * 0.5f))]
    [InlineData(98_999.0, float.NaN)]
    [InlineData(100_001.0, float.NaN)]
    public void TheDissolveClimbsDuringTheLastMoments(double now, float expected)
    {
        Creep(deadDisappear: 1);
        var view = Monster((byte)BornStateEnum.normal);
        view.Transform.Position = new Vector3(0, 2, 0);
        // In seconds, while the clock hook gives milliseconds: 100 here is 100,000 there. It is
        // set before Init, which computes the effect time and swaps in the dead material.
        view.m_entity!.bossDeadDisappearTime = 100;
        view.Init(view.m_entity);
        Assert.Equal(1000, view.m_bossDeadEftTime);
        Assert.Equal("wolf_body_dead", Mats(view, 0)[0]!.Name);
        Assert.False(view.bossModelRenderers[0].ShadowCasting);
        // The value runs from -(y - 1) to -(y + 2r) over the last 1000 ms, both ends included.
        // With y = 2 and r = 0.5 that is -1 at 99,000, -2 at 99,500 and -3 at 100,000. One
        // millisecond outside either end the property is not written at all, which the NaN rows
        // stand for.
        ViewMonster.ServerTimeMs = () => now;
        view.PlayDeadDisappearEffect();
        foreach (var r in view.bossModelRenderers)
        {
            if (float.IsNaN(expected)) Assert.False(r.Properties?.HasFloat(ViewMonster.DissolveProperty) ?? false);
            else Assert.Equal(expected, r.Properties!.GetFloat(ViewMonster.DissolveProperty), 4);
        }
    }

    [Fact]
    public void NoDissolveUnlessTheRowAsksForIt()
    {
        Creep(deadDisappear: 2);
        var view = Monster((byte)BornStateEnum.normal);
        // Read before Init, since Init is where a row that asks for the dissolve gets its dead
        // materials.
        var original = Mats(view, 0);
        view.m_entity!.bossDeadDisappearTime = 100;
        view.Init(view.m_entity);
        // The middle of what would be the dissolve window, so the row value 2 is the only reason
        // nothing happens, not the time.
        ViewMonster.ServerTimeMs = () => 99_500;
        view.PlayDeadDisappearEffect();
        Assert.False(view.m_playBossDeadEftAllow);
        Assert.Equal(original, Mats(view, 0));
        Assert.Null(view.bossModelRenderers[0].Properties);
    }

    [Fact]
    public void BeCaughtEnterAndExitActOnlyOnAChange()
    {
        Creep();
        m_tables.Write("speel_set.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint> { ["beCatchedFX"] = 11, ["beSpeeling"] = 12 },
            new Dictionary<string, string> { ["beCatchedAnimation"] = "stun01" }, new Dictionary<string, float>(), new Dictionary<string, long>(), null, null, null, null,
        });
        var view = Monster((byte)BornStateEnum.normal);
        view.Init(view.m_entity!);
        // An exit without an enter must do nothing, and the second enter below must not spawn a
        // second pair of effects.
        view.OnCatchedExit();
        Assert.Empty(m_spawned);
        view.OnCatchedEnter();
        view.OnCatchedEnter();
        Assert.Equal([11u, 12u], m_spawned.Select(s => s.id));
        Assert.Equal(2, view.m_catchEffectList.Count);
        view.OnCatchedExit();
        Assert.Empty(view.m_catchEffectList);
        // The list is emptied at once, but the effects are checked only after a step, when their
        // destruction has taken hold.
        m_host.Step(1, Step);
        Assert.All(m_spawned, s => Assert.False(EngineObject.IsAlive(s.fx)));
    }

    // The player stands exactly at the trigger distance: the task is claimed once, and the check stops.
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    public void TheFirstSightTaskIsClaimedAtTheTriggerDistance(float distance, bool claims)
    {
        Creep();
        Table("wuwangYaoShen_firstSightTask.txt", new wuwangYaoShen_firstSightTasks { m_items = { [77] = new wuwangYaoShen_firstSightTask { m_Id = 77, m_taskId = 4001, m_triggerTaskDistance = 5 } } });
        // A recorded state of 2 lets the check run and claim; the test below uses 3, for which no
        // check starts.
        var tasks = new TaskStates { [4001] = 2 };
        MyUtils.TaskManagerSource = () => tasks;
        var claimsSeen = new List<(uint, byte, string)>();
        ViewMonster.TaskClaim = (t, s, p) => claimsSeen.Add((t, s, p));
        var manager = new ViewEntityManager();
        ViewEntityManager.Instance = manager;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.Transform.Position = new Vector3(distance, 0, 0);
        manager.Player = player;

        var view = Monster((byte)BornStateEnum.normal);
        // Picks the first-sight row, and must be set before Init, which starts the check.
        view.templetID = 77;
        view.Init(view.m_entity!);
        // Seventy frames are about 2.3 s, time for the repeated check to run. The monster stands
        // at the origin, so the player's x is the distance: 5 is still within the limit, 5.01 is
        // not.
        m_host.Step(70, Step);
        if (claims)
        {
            // The last argument is the entity's id, 7, as text. A single entry after all those
            // frames shows the claim was not repeated.
            Assert.Equal([(4001u, (byte)5, "7")], claimsSeen);
            Assert.False(view.YaoShenCheckRunning);
        }
        else
        {
            Assert.Empty(claimsSeen);
            Assert.True(view.YaoShenCheckRunning);
        }
    }

    [Fact]
    public void AClaimedTaskStartsNoCheck()
    {
        Creep();
        Table("wuwangYaoShen_firstSightTask.txt", new wuwangYaoShen_firstSightTasks { m_items = { [77] = new wuwangYaoShen_firstSightTask { m_Id = 77, m_taskId = 4001, m_triggerTaskDistance = 5 } } });
        var tasks = new TaskStates { [4001] = 3 };
        MyUtils.TaskManagerSource = () => tasks;
        var view = Monster((byte)BornStateEnum.normal);
        view.templetID = 77;
        view.Init(view.m_entity!);
        Assert.False(view.YaoShenCheckRunning);
    }

    /// <summary>
    /// Stands in for the task manager with a plain map of task id to state; an unknown task gives
    /// 0. GetTaskValue throws, so a view that came to need it would fail loudly instead of reading
    /// a made-up value.
    /// </summary>
    private sealed class TaskStates : Dictionary<int, int>, LuaDataTaskInfoManager
    {
        public int GetTaskRecordState(int taskId) => TryGetValue(taskId, out var s) ? s : 0;
        public Ravel.LuaTable GetTaskValue(int taskId) => throw new NotSupportedException();
        public bool IsTaskFinished(int taskId) => false;
    }

    // A plunder pet has no soul state: it keeps its layer and capsule there and leaves a fade it was in.
    [Fact]
    public void APlunderPetInSoulStaysOnItsLayerWithItsCapsuleAndLeavesTheFade()
    {
        Creep();
        var view = Body<ViewPlunderPet>((byte)BornStateEnum.normal);
        view.Init(view.m_entity!);
        var original = Mats(view, 0);
        Set(view, BornStateEnum.fade);
        Assert.True(view.m_inFadeState);
        Assert.True(AllOnLayer(view.Object, 10));
        // The fade has put the pet on layer 10. Putting it back to 0 first makes the last assert
        // meaningful: had soul set the layer, it would be 10 again.
        MyUtils.SetLayerAndRestoreHUDLayer(view.Object, 0, null);
        Set(view, BornStateEnum.soul);
        Assert.False(view.m_inFadeState);
        Assert.Equal(original, Mats(view, 0));
        Assert.True(view.m_characterController!.Enabled);
        Assert.Equal(0, view.Object.Layer);
    }

    [Theory]
    [InlineData(6, 0f, 1f, false)]
    [InlineData(6, 2.5f, 2.5f, false)]
    [InlineData(2, 2.5f, 1.5f, true)]
    public void AWhaleIsSizedByItsLevelAsAnNpcAndFightsAsAMonster(int force, float kunScale, float expected, bool combat)
    {
        // The row key 4 matches the entity's level in Body. With force 6 the row's scale replaces
        // the body's 1.5, and a scale of 0 counts as 1; with force 2 the row is ignored and 1.5
        // stays.
        Table("kunkun_feedKun.txt", new kunkun_feedKuns { m_items = { [4] = new kunkun_feedKun { m_Id = 4, m_kunScale = kunScale, m_kunName = "kun" } } });
        var view = Body<ViewWhale>((byte)BornStateEnum.normal, force: force);
        view.Init(view.m_entity!);
        Assert.Equal(expected, view.Transform.LocalScale.X);
        Assert.Equal(combat, view.m_isCombatUnit);
        Assert.Same(view.m_entity, view.m_whaleEntity);
    }

    [Fact]
    public void AWhaleFadesWithThePetrifiedPoseAtNormalSpeedAndNoLayer()
    {
        Table("kunkun_feedKun.txt", new kunkun_feedKuns { m_items = { [4] = new kunkun_feedKun { m_Id = 4, m_kunScale = 1, m_kunName = "kun" } } });
        var view = Body<ViewWhale>((byte)BornStateEnum.normal, force: 6);
        view.Init(view.m_entity!);
        Set(view, BornStateEnum.stone);
        Assert.False(view.m_inStoneState);
        Set(view, BornStateEnum.fade);
        Assert.True(view.m_inFadeState);
        // Unlike a monster, the whale ignores stone but takes the petrified pose in its fade, at
        // speed 1 rather than frozen. Its soul material comes from the folder of the row's name,
        // "kun", not "wolf".
        Assert.Equal(Animator.StringToHash("stone01"), view.Animator!.CurrentStateHash);
        Assert.Equal(1f, view.Animator.Speed);
        Assert.False(view.m_characterController!.Enabled);
        Assert.Contains("Assets/Res/art/charRes/monster/kun/Materials/wolf_body_soul.mat", m_loads);
        Assert.Equal(0, view.Object.Layer);
        Set(view, BornStateEnum.normal);
        Assert.True(view.m_characterController.Enabled);
    }

    [Fact]
    public void AWhaleMadeDuringTheWhaleBreakCutSceneStaysHidden()
    {
        // This flag lives on a singleton and Dispose does not reset it, so the finally block must,
        // even when the assert fails; otherwise later whales would start hidden.
        DataUserInfoManager.Instance.isPlayingWhaleBreakCinema = true;
        try
        {
            var view = Body<ViewWhale>((byte)BornStateEnum.normal, force: 6);
            view.Init(view.m_entity!);
            Assert.False(view.Object.SelfActive);
        }
        finally
        {
            DataUserInfoManager.Instance.isPlayingWhaleBreakCinema = false;
        }
    }

    [Theory]
    [InlineData(BornStateEnum.normal, false)]
    [InlineData(BornStateEnum.appear, true)]
    public void ASummonActsOnlyItsBornStatesAndItsEffectKeepsItsLayer(uint born, bool acts)
    {
        Creep(bornState: (int)BornRowId);
        var view = Body<ViewSummon>((byte)born, scale: 1);
        view.Init(view.m_entity!);
        m_host.Step(2, Step);
        // Both cases have the same born row, so it is the state that decides whether the effect is
        // spawned.
        Assert.Equal(acts ? 1 : 0, m_spawned.Count);
        if (acts)
        {
            // Two frames into a scale-in of 0.5 s from 0.2, so still below full size. The body is
            // on layer 10 while the effect stays on 0.
            Assert.True(view.Transform.LocalScale.X < 1);
            Assert.Equal(0, m_spawned[0].fx.Layer);
            Assert.True(AllOnLayer(view.Object, 10));
        }
        Set(view, BornStateEnum.stone);
        Assert.False(view.m_inStoneState);
    }

    // Body height 1.5 from the resource row, the idol standing at height 2, created at server second 100.
    [Theory]
    [InlineData(2f, 3000f, 30)]
    [InlineData(0f, 1000f, 10)]
    public void AnIdolsSweepLastsItsTimeOverItsRuns(float baseTime, float sweepMs, int runs)
    {
        Creep();
        // Must come after Creep, which writes the same file without the body height. The constants
        // below likewise replace the constructor's.
        Table("modelRes_monsterRes.txt", new modelRes_monsterRess { m_items = { ["wolf"] = new modelRes_monsterRes { m_Id = "wolf", m_yuanshenAppearScale = 1.5f } } });
        m_tables.Write("const_const.txt", Settings(floats: new() { ["float_yuanshenAppearTime_base"] = baseTime, ["float_yuanshenAppearTime_max"] = 5f }));
        var view = Body<ViewIdolum>((byte)BornStateEnum.normal);
        view.templetID = (int)MonsterId;
        view.Transform.Position = new Vector3(0, 2, 0);
        view.m_entity!.createTime = 100;
        // One second before the creation time of 100 s, so Init sees a sweep that has not begun.
        ViewMonster.ServerTimeMs = () => 99_000;
        view.Init(view.m_entity);
        // Time is base times body height: 2 × 1.5 = 3 s. A base of 0 gives 1 s instead. The runs
        // follow at one per 100 ms, so 30 and 10.
        Assert.Equal(sweepMs, view.m_fadeTime);
        Assert.Equal(runs, view.SweepRuns);
        Assert.Equal("wolf_body_soul", Mats(view, 0)[0]!.Name);
        Assert.Contains("Assets/Res/art/charRes/monster/wolf/Materials/wolf_body_soul.mat", view.m_fadeMatPaths);
        Assert.False(view.m_characterController!.Enabled);
        // Reads the property afresh on each call, so one helper serves all three clock settings.
        float Offset() => view.bossModelRenderers[0].Properties!.GetFloat(ViewMonster.DissolveProperty);
        // Before the creation the height stays at the top of the body; long after it, 1 below the feet.
        Assert.Equal(-(2 + 1.5f), Offset(), 4);
        ViewMonster.ServerTimeMs = () => 100_000 + sweepMs / 2;
        view.UpdateSweep();
        // Halfway: from 3.5 toward 1, at 2.25.
        Assert.Equal(-2.25f, Offset(), 3);
        ViewMonster.ServerTimeMs = () => 200_000;
        view.UpdateSweep();
        // The sweep goes down, opposite to the dead dissolve: from 2 + 1.5 = 3.5 to 2 - 1 = 1, and
        // it holds there however late the clock is.
        Assert.Equal(-(2 - 1f), Offset(), 4);
        EngineObject.DestroyNow(view.Object);
    }

    [Fact]
    public void AShortListShowsTheOffEffectBeyondItAndDisablingSaysThePlayerLeft()
    {
        Creep();
        var view = Body<ViewIdolum>((byte)BornStateEnum.normal);
        view.Init(view.m_entity!);
        for (int n = 1; n <= 3; n++)
        {
            view.m_jiquActiveFxNodeObjs.Add(new SceneObject(n + "_on"));
            view.m_jiquInactiveFxNodeObjs.Add(new SceneObject(n + "_off"));
        }
        // One entry for three pairs of nodes: the first pair shows its on effect, and the places
        // past the end of the list count as off instead of causing an index error.
        ViewIdolum.TransAvatars = () => [true];
        try
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_ON_GET_GUILD_BATTLE_TRANS_AVATAR_CS, []);
            Assert.Equal([true, false, false], view.m_jiquActiveFxNodeObjs.Select(o => o.SelfActive));
            Assert.Equal([false, true, true], view.m_jiquInactiveFxNodeObjs.Select(o => o.SelfActive));
            using var bus = new BusRecorder(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER);
            // The recorder is attached only now, so it sees just the event sent by disabling:
            // exactly one, with no arguments.
            view.Enabled = false;
            Assert.Empty(Assert.Single(bus.Of(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER)));
        }
        finally
        {
            // Dispose does not cover this static hook, so it is put back here, also when an assert
            // fails.
            ViewIdolum.TransAvatars = static () => [];
        }
    }
}

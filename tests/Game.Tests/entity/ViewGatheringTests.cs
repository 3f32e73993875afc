/*
 * Checks the things a player walks up to: collections, crops and soul card pillars. The
 * constructor writes their table rows and places the player 50 units away, outside the triggers. A
 * test moves the player by setting its position, steps the host so that the triggers notice, and
 * reads the events from a BusRecorder. The effect request, the current collection id and the view
 * manager are static, so Dispose sets them back.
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

[Collection(GlobalStateCollection.Name)]
public sealed class ViewGatheringTests : IDisposable
{
    private const uint Pick = 12, Crop = 70;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;

    public ViewGatheringTests()
    {
        ViewEntityManager.Instance = m_views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_entity = new Avatar { id = 1 }.InWorld();
        m_player.m_id = 1;
        m_views.Player = m_player;
        m_player.Transform.Position = new Vector3(50, 0, 0);
        // The triggers see the player by its capsule.
        m_player.m_characterController = m_player.Object.Add<CharacterMover>();
        m_player.m_characterController.Radius = 0.5f;
        // Answers inside the call, so an effect exists as soon as it is asked for, and its name
        // tells the tests which id was requested.
        ViewMonster.FxRequest = (id, _, _, done) => done(new SceneObject("fx" + id));
        ViewCollection.CurrentCollectEntityId = 0;
        Table("NPC_Pick.txt", new NPC_Picks { m_items = { [Pick] = new NPC_Pick { m_Id = Pick, m_pickDistance = 3, m_scale = 1, m_interactiveFx = 801 } } });
        Table("kunkun_newFarm.txt", new kunkun_newFarms
        {
            m_items = { [Crop] = new kunkun_newFarm { m_Id = Crop, m_type = 1, m_mlzxNum = 5, m_hmyqNum = 9, m_countdowm = 600, m_fengshouFx3 = 803, m_fengshouFx6 = 806 } },
        });
        // The config is an array read by position, with one dictionary for each value type. The
        // empty ones keep the integers in the second place, where the multipliers 3 and 6 are
        // looked up.
        m_tables.Write("kunkun_config.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int> { ["tianzhuFengshouCheng"] = 3, ["tianzhuFengshouHong"] = 6 },
            new Dictionary<string, uint>(), new Dictionary<string, string>(), new Dictionary<string, float>(), new Dictionary<string, long>(),
            null, null, null, null,
        });
    }

    public void Dispose()
    {
        ViewMonster.FxRequest = static (_, _, _, done) => done(null);
        ViewCollection.CurrentCollectEntityId = 0;
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Also called inside a test to add further tables, which must happen before the view that
    /// reads them is initialised.
    /// </summary>
    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    private static ViewCollection Collection(byte canGather)
    {
        var view = new SceneObject("collection").Add<ViewCollection>();
        // Set by hand because the view is not made through the manager.
        view.m_id = 20;
        view.m_entity = new EntityCommon { id = 20, collectionId = (int)Pick, canGather = canGather }.InWorld();
        view.Init(view.m_entity);
        return view;
    }

    [Fact]
    public void EnteringWhileNothingCanBeGatheredSendsNothingButLeavingStillClears()
    {
        var view = Collection(canGather: 0);
        using var bus = new BusRecorder(EventDef.EVENT_FIGHT_ENTERCOLLECTION);
        // A leftover id that differs from both 0 and this collection's 20, so the clearing on
        // leaving can be seen.
        ViewCollection.CurrentCollectEntityId = 99;
        m_player.Transform.Position = Vector3.Zero;
        m_host.Step(2);
        Assert.Empty(bus.Seen);
        m_player.Transform.Position = new Vector3(50, 0, 0);
        m_host.Step(2);
        var left = Assert.Single(bus.Of(EventDef.EVENT_FIGHT_ENTERCOLLECTION));
        // An event without arguments withdraws the offer. It is sent although no offer was made on
        // entering.
        Assert.Empty(left);
        Assert.Equal(0, ViewCollection.CurrentCollectEntityId);
        Assert.False(view.m_activeFx!.SelfActive);
    }

    [Fact]
    public void TheGatherOfferComesWithTheTriggerAndAgainWhenGatheringEndsInside()
    {
        var view = Collection(canGather: 1);
        // The row's pick distance of 3 less the player's capsule radius of 0.5, so the capsule's
        // edge touches the trigger when the player stands 3 away.
        Assert.Equal(2.5f, view.collectTrigger!.Radius);
        Assert.True(view.m_activeFx!.SelfActive);
        using var bus = new BusRecorder(EventDef.EVENT_FIGHT_ENTERCOLLECTION);
        m_player.Transform.Position = new Vector3(2, 0, 0);
        m_host.Step(2);
        var offer = Assert.Single(bus.Of(EventDef.EVENT_FIGHT_ENTERCOLLECTION));
        Assert.Equal([view, (int)Pick], offer);
        Assert.Equal(20, ViewCollection.CurrentCollectEntityId);
        // Gathering starts and ends while the player stays at 2 units, inside the trigger. No new
        // entry can happen, so the second offer must come from OnExitCollect.
        view.OnEnterCollect();
        view.OnExitCollect();
        m_host.Step(2);
        Assert.Equal(2, bus.Of(EventDef.EVENT_FIGHT_ENTERCOLLECTION).Count());
    }

    private ViewCrop CropView(byte multi, int cropId = (int)Crop)
    {
        var view = new SceneObject("crop").Add<ViewCrop>();
        view.m_entity = new EntityCommon { id = 30, cropId = cropId, multi = multi, slotId = 4, startTime = 1000 }.InWorld();
        view.Init(view.m_entity);
        // The steps come after Init so that whatever the crop sets up over the next frames is
        // there when the test looks.
        m_host.Step(2);
        return view;
    }

    /// <summary>
    /// The yield is the row's m_mlzxNum of 5 times the multiplier: 15, 30 and 20. The multipliers 3
    /// and 6 equal the two config values and pick effects 803 and 806; 4 equals neither and gets
    /// none.
    /// </summary>
    [Theory]
    [InlineData(3, "fx803", 15u)]
    [InlineData(6, "fx806", 30u)]
    [InlineData(4, null, 20u)]
    public void ACropYieldsItsCountTimesTheMultiplierWithTheBumperEffectOfItsValue(byte multi, string? effect, uint yield)
    {
        using var bus = new BusRecorder(EventDef.EVENT_CLIENT_HOME_TOUCAI_CROPENTITY_CHANGE);
        var view = CropView(multi);
        Assert.Equal(yield, view.m_harvestNumber);
        // The start time of 1000 plus the row's 600.
        Assert.Equal(1600, view.m_matureTime);
        Assert.Equal(effect, view.m_multiHarvestEffectTran?.Name);
        // The slot travels as a byte, and boxed values of different types are not equal, hence the
        // cast.
        Assert.Equal([(byte)4, view], Assert.Single(bus.Of(EventDef.EVENT_CLIENT_HOME_TOUCAI_CROPENTITY_CHANGE)));
        EngineObject.DestroyNow(view.Object);
        // On destruction the same event names the slot with a null view and adds the crop id,
        // which tells listeners what left the slot.
        Assert.Equal([(byte)4, null!, (int)Crop], bus.Of(EventDef.EVENT_CLIENT_HOME_TOUCAI_CROPENTITY_CHANGE).Last());
    }

    [Fact]
    public void AnOldCropOrOneWithoutItsRowSendsNoSlotNews()
    {
        using var bus = new BusRecorder(EventDef.EVENT_CLIENT_HOME_TOUCAI_CROPENTITY_CHANGE);
        // No row 71 exists, so this view gets no trigger and stays silent both when made and when
        // destroyed.
        var missing = CropView(3, cropId: 71);
        Assert.Null(missing.cropTrigger);
        var old = CropView(3);
        // Set after Init, so the crop has already announced itself once; the mark holds back the
        // message on destruction, which leaves the single event counted below.
        old.isOldCropEntity = true;
        EngineObject.DestroyNow(old.Object);
        EngineObject.DestroyNow(missing.Object);
        Assert.Single(bus.Seen);
    }

    /// <summary>
    /// The row's capacity is 10. A charge of 10 counts as full and gives effect 902 with the row's
    /// sound 44; a charge of 4 gives effect 901 with sound 33 from the config.
    /// </summary>
    [Theory]
    [InlineData((ushort)10, 902, 44)]
    [InlineData((ushort)4, 901, 33)]
    public void APillarRemovedFullPlaysItsGainAndBelowCapacityItsDestruction(ushort charge, int fx, int sound)
    {
        Table("soulCardDungeon_soulPillar.txt", new soulCardDungeon_soulPillars
        {
            m_items = { [5] = new soulCardDungeon_soulPillar { m_Id = 5, m_interactDistance = 3, m_volume = 10, m_destroyFxId = 901, m_gainFxId = 902, m_gainSoundFxId = 44 } },
        });
        m_tables.Write("soulCardDungeon_config.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int> { ["pillarDestroySoundFx"] = 33 }, new Dictionary<string, uint>(),
            new Dictionary<string, string>(), new Dictionary<string, float>(), new Dictionary<string, long>(), null, null, null, null,
        });
        Table("fx_fx.txt", new fx_fxs { m_items = { [901] = new fx_fx { m_Id = 901, m_deadTime = 1 }, [902] = new fx_fx { m_Id = 902, m_deadTime = 1 } } });
        var sounds = new List<int>();
        var spawned = new List<uint>();
        ViewSoulCardPillar.PlaySound = sounds.Add;
        // Replaces the constructor's request so that the ids are noted as well; Dispose puts the
        // default back.
        ViewMonster.FxRequest = (id, _, _, done) => { spawned.Add(id); done(new SceneObject("fx" + id)); };
        try
        {
            var pillar = new SceneObject("pillar").Add<ViewSoulCardPillar>();
            pillar.m_id = 60;
            pillar.Init(new EntityCommon { id = 60, soulCardPillarId = 5, rechargeVal = charge }.InWorld());
            using var bus = new BusRecorder(EventDef.EVENT_ENTER_SOULCARD_PILLAR);
            m_player.Transform.Position = new Vector3(1, 0, 0);
            m_host.Step(2);
            Assert.Equal([60], Assert.Single(bus.Of(EventDef.EVENT_ENTER_SOULCARD_PILLAR)));
            pillar.DestroyImmediate();
            // The player has not moved, so it is the removal itself that must withdraw the
            // interaction, again by an event without arguments.
            Assert.Empty(bus.Of(EventDef.EVENT_ENTER_SOULCARD_PILLAR).Last());
            Assert.Equal([(uint)fx], spawned);
            Assert.Equal([sound], sounds);
            // Despite the method's name the pillar stays while its effect runs, which is 1 s by
            // m_deadTime. After 5 steps of 0.1 s it is still alive at 0.5 s; 8 more bring it to
            // 1.3 s, and it is gone.
            m_host.Step(5, 0.1f);
            Assert.True(EngineObject.IsAlive(pillar));
            m_host.Step(8, 0.1f);
            Assert.False(EngineObject.IsAlive(pillar));
        }
        finally
        {
            // Dispose does not touch this static hook, so it is restored here even when an
            // assertion fails; otherwise later tests would go on filling this test's list.
            ViewSoulCardPillar.PlaySound = static id => Game.Audio.FMODManager.PlaySoundFX(id, false);
        }
    }
}

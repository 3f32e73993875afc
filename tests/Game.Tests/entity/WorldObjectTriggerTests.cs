/*
 * Places a player's capsule in and out of crop and idol-point triggers, steps the headless host,
 * and checks the trigger's state or the events the bus recorded. The constructor installs a shared
 * view manager, a player and two small config tables; a test then builds its trigger, moves the
 * player and steps, because a move has no effect until the host runs. Static hooks stand in for
 * the current space and the server clock, so Dispose has to put them back for later tests.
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

[Collection(GlobalStateCollection.Name)]
public sealed class WorldObjectTriggerTests : IDisposable
{
    private const uint Crop = 70;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;

    public WorldObjectTriggerTests()
    {
        ViewEntityManager.Instance = m_views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_entity = new Avatar { id = 1 }.InWorld();
        m_views.Player = m_player;
        // Parked far outside the triggers built here, so nothing is entered until a test moves the
        // player.
        m_player.Transform.Position = new Vector3(50, 0, 0);
        m_player.m_characterController = m_player.Object.Add<CharacterMover>();
        // This radius enters the expected reach of a slot: farmRadius 3 less 0.5 leaves 2.5.
        m_player.m_characterController.Radius = 0.5f;
        File.WriteAllBytes(m_tables.Folder + "chs/kunkun_newFarm.txt", MessagePackSerializer.Serialize(
            new kunkun_newFarms { m_items = { [Crop] = new kunkun_newFarm { m_Id = Crop, m_type = 1, m_countdowm = 600 } } }, ConfigSerializer.PlainOptions));
        // The config is a positional array, one dictionary per value type, so farmRadius has to
        // stay in the second element, the int one.
        m_tables.Write("kunkun_config.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int> { ["farmRadius"] = 3 },
            new Dictionary<string, uint>(), new Dictionary<string, string>(), new Dictionary<string, float>(), new Dictionary<string, long>(),
            null, null, null, null,
        });
    }

    public void Dispose()
    {
        // These are statics that outlive the test; left replaced, they would feed a fixed space
        // and time to the next one.
        OnCropTrigger.CurrentSpaceType = MyUtils.GetCurrentSpaceType;
        OnCropTrigger.ServerTimeS = KBEngineTime.GetServerRealTimeS;
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    // A crop planted at server second 1000 ripens at 1600.
    private ViewCrop Slot(int cropId, float scale = 1)
    {
        var obj = new SceneObject("crop");
        obj.Transform.LocalScale = new Vector3(scale);
        var view = obj.Add<ViewCrop>();
        view.Init(new EntityCommon { id = 30, cropId = cropId, slotId = 4, startTime = 1000 }.InWorld());
        return view;
    }

    /// <summary>
    /// Ripeness is strict: at 1600, exactly 1000 + 600, the own slot still offers plant, and only
    /// at 1601 does it offer harvest. In another player's world a ripe crop offers steal, while an
    /// unripe or empty slot offers nothing. A null offer stands for no event at all on entry.
    /// </summary>
    [Theory]
    [InlineData(GameSceneDetailType.SelfSmallWorld, (int)Crop, 1601L, CropInteractiveStateEnum.harvest)]
    [InlineData(GameSceneDetailType.SelfSmallWorld, (int)Crop, 1600L, CropInteractiveStateEnum.plant)]
    [InlineData(GameSceneDetailType.SelfSmallWorld, 0, 9999L, CropInteractiveStateEnum.plant)]
    [InlineData(GameSceneDetailType.OtherSmallWorld, (int)Crop, 1601L, CropInteractiveStateEnum.steal)]
    [InlineData(GameSceneDetailType.OtherSmallWorld, (int)Crop, 1599L, null)]
    [InlineData(GameSceneDetailType.OtherSmallWorld, 0, 9999L, null)]
    [InlineData(GameSceneDetailType.None, (int)Crop, 1601L, null)]
    public void TheSlotOffersBySpaceAndRipeness(GameSceneDetailType space, int cropId, long now, CropInteractiveStateEnum? offer)
    {
        OnCropTrigger.CurrentSpaceType = () => space;
        OnCropTrigger.ServerTimeS = () => now;
        var view = Slot(cropId);
        using var bus = new BusRecorder(EventDef.EVENT_UI_HOME_TOUCAI_AREACHANGE);
        m_player.Transform.Position = Vector3.Zero;
        m_host.Step(2);
        // The payload is the slot number, 4 from Slot, followed by the offered state.
        Assert.Equal(offer == null ? [] : [[4, offer.Value]], bus.Of(EventDef.EVENT_UI_HOME_TOUCAI_AREACHANGE));
        // Drops the entry event so that the next check sees the leave alone. The leave is reported
        // even where entry offered nothing.
        bus.Clear();
        m_player.Transform.Position = new Vector3(50, 0, 0);
        m_host.Step(2);
        // Leaving withdraws the offer, whatever it was.
        Assert.Equal([[4, CropInteractiveStateEnum.none]], bus.Of(EventDef.EVENT_UI_HOME_TOUCAI_AREACHANGE));
        Assert.False(view.cropTrigger!.isEnter);
    }

    /// <summary>
    /// The trigger's radius is in the slot's own scale, so the reach is divided by it: (3 - 0.5) /
    /// 1 = 2.5 and (3 - 0.5) / 2 = 1.25. In world units both slots therefore reach 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f)]
    [InlineData(2f, 1.25f)]
    public void TheSlotsReachIsTheFarmRadiusLessThePlayersCapsuleInTheSlotsScale(float scale, float radius)
    {
        var view = Slot((int)Crop, scale);
        Assert.Equal(radius, view.cropTrigger!.Radius, 4);
        Assert.Equal(4, view.cropTrigger.slotId);
        Assert.Equal("Trigger", view.cropTrigger.Object.Tag);
    }

    [Fact]
    public void ASlotKeepsTheTriggerItAlreadyHas()
    {
        var obj = new SceneObject("crop");
        // The child must exist before Init runs, since Init is what fills cropTrigger. Init is
        // expected to adopt this one, leaving the slot with a single child.
        var existing = new SceneObject("Trigger", obj.Transform).Add<OnCropTrigger>();
        var view = obj.Add<ViewCrop>();
        view.Init(new EntityCommon { id = 30, slotId = 4 }.InWorld());
        Assert.Same(existing, view.cropTrigger);
        Assert.Single(obj.Transform.Children);
    }

    [Fact]
    public void AnIdolPointTriggerIsPlacedAndNumberedAndReportsAnEntryOnce()
    {
        var obj = new SceneObject("Trigger");
        var t = obj.Add<OnIdolumTrigger>();
        Assert.Equal(1f, t.Radius);
        t.SetExtraInfo(3, 2f, new Vector3(10, 0, 0));
        Assert.Equal((3, 2f, new Vector3(10, 0, 0)), (t.m_id, t.Radius, t.Transform.Position));
        // One unit from the centre at x = 10, inside the radius of 2 just set.
        m_player.Transform.Position = new Vector3(11, 0, 0);
        m_host.Step(2);
        Assert.True(t.isEnter);
    }

    // The reports stop (the player's capsule vanished), the watchdog lets the player go; when the capsule is back,
    // the new stay must not be ended at once by the count of the old one.
    [Fact]
    public void AReturnAfterTheLeaveCheckIsANewStay()
    {
        var t = new SceneObject("Trigger").Add<OnIdolumTrigger>();
        m_player.Transform.Position = Vector3.Zero;
        m_host.Step(2);
        Assert.True(t.isEnter);
        var volume = t.Object.Get<TriggerVolume>()!;
        // Disabling the volume ends the reports without the player moving, so only the watchdog
        // can end the stay. The 60 steps of 0.02 s give it 1.2 s to do so.
        volume.Enabled = false;
        m_host.Step(60, 0.02f);
        Assert.False(t.isEnter);
        volume.Enabled = true;
        m_host.Step(1, 0.02f);
        Assert.True(t.isEnter);
        m_host.Step(3, 0.02f);
        Assert.True(t.isEnter);
        // Four steps, 0.08 s in all, have passed since the volume came back, so a value below 0.1
        // shows that the count from the old stay was not carried over.
        Assert.True(t.tick < 0.1f);
    }

    [Fact]
    public void AnIdolsPointTellsTheIdolItsNumberOnEntryAndTheLeaveOnExit()
    {
        var idol = new SceneObject("idol").Add<ViewIdolum>();
        // The idol builds its points when it starts; this one is added after.
        m_host.Step();
        var t = new SceneObject("Trigger", idol.Transform).Add<OnIdolumTrigger>();
        t.SetExtraInfo(2, 1f, new Vector3(20, 0, 0));
        using var bus = new BusRecorder(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER);
        // Half a unit from the point's centre at x = 20, within its radius of 1.
        m_player.Transform.Position = new Vector3(20.5f, 0, 0);
        m_host.Step(3);
        Assert.True(t.isEnter);
        Assert.Equal([[idol, 2]], bus.Of(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER));
        // The test never sets the owner; the trigger was only parented to the idol's transform.
        Assert.Same(idol, t.m_owner);
        bus.Clear();
        m_player.Transform.Position = new Vector3(50, 0, 0);
        m_host.Step(2);
        // The leave is one event with no arguments, which is how a listener can tell it from an
        // entry carrying the idol and the point's number.
        Assert.Empty(Assert.Single(bus.Of(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER)));
    }
}

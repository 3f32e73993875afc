/*
 * These tests cover pet views: which parts or whole model a ViewPet requests, when pets and
 * summons are visible, and how a ViewClientPet wanders. The constructor registers a player with id
 * 1 and replaces the static part loader with one that only records requests in m_parts. Pet()
 * creates a view without calling Init, so each test decides when it starts. Visibility depends on
 * a stored setting and on the host view found through the shared ViewEntityManager, so Dispose
 * resets the setting, the loader and the manager.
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
public sealed class ViewPetTests : IDisposable
{
    private const int PetId = 5;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    /// <summary>
    /// Filled in the order the view asks, which lets tests check both the choice of parts and their
    /// sequence.
    /// </summary>
    private readonly List<(int part, int id, string path)> m_parts = new();

    public ViewPetTests()
    {
        ViewEntityManager.Instance = m_views;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.m_id = 1;
        player.m_entity = new Avatar { id = 1 }.InWorld();
        m_views.Player = player;
        PetPartLoader.Request = (_, part, id, path) => m_parts.Add((part, id, path));
        var res = new petData_appearanceRess();
        // The ids follow pet * 100 + (part + 1) * 10 + value. For pet 5, part 0 with value 3 is
        // 500 + 10 + 3 = 513.
        foreach (int id in new[] { 513, 520, 537, 512, 524 }) res.m_items[(uint)id] = new petData_appearanceRes { m_Id = (uint)id, m_resName = $"pet/part{id}.tmpl" };
        Table("petData_appearanceRes.txt", res);
        // The defaults [2, 4] lead to 512 and 524 when the entity brings no appearance bytes.
        Table("petData_appearance.txt", new petData_appearances { m_items = { [PetId] = new petData_appearance { m_Id = PetId, m_gen1Group = [2, 4] } } });
    }

    public void Dispose()
    {
        PetPartLoader.Request = static (_, _, _, _) => { };
        // Settings live in a static store, so a test that turned pets off would otherwise leave
        // them off for the next.
        SettingsStore.SetInt(ViewPet.PetVisibleSetting, 1);
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    /// <summary>
    /// hostId 1 makes it the local player's own pet, any other value someone else's. The pet's
    /// entity id is 40 in either case.
    /// </summary>
    private ViewPet Pet(int hostId, params byte[] appearance)
    {
        var view = new SceneObject("pet").Add<ViewPet>();
        view.m_id = 40;
        view.m_entity = new EntityCommon { id = 40, hostId = hostId, petId = PetId, appearanceList = [.. appearance], dieWithHost = 1 }.InWorld();
        return view;
    }

    /// <summary>
    /// A byte of 0 still counts as a value: the list 3, 0, 7 gives 513, 520 and 537. Only an empty
    /// list falls back to the defaults.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 0, 7 }, new[] { 513, 520, 537 })]
    [InlineData(new byte[0], new[] { 512, 524 })]
    public void APetsPartsComeFromItsAppearanceBytesOrItsDefaults(byte[] bytes, int[] parts)
    {
        var view = Pet(9, bytes);
        view.Init(view.m_entity!);
        view.RefreshAppearance();
        // A repeated refresh with the same appearance must not request the parts again.
        view.RefreshAppearance();
        Assert.Equal(parts, m_parts.Select(p => p.id));
        Assert.Equal(Enumerable.Range(0, parts.Length), m_parts.Select(p => p.part));
        Assert.Equal($"pet/part{parts[0]}.tmpl", m_parts[0].path);
    }

    // A pet without parts is one whole model, named by its texture row and loaded into the view.
    [Fact]
    public void APetWithoutPartsLoadsItsWholeModel()
    {
        const int Whole = 6;
        // The row's id is 6 * 100 + 2 = 602. Pet 6 has no row in petData_appearance, which is what
        // makes it a pet without parts.
        Table("petData_petTexture.txt", new petData_petTextures { m_items = { [Whole * 100 + 2] = new petData_petTexture { m_Id = Whole * 100 + 2, m_templateSource = "pet/p6_2.tmpl" } } });
        var requests = new List<(string path, AppearanceParam param)>();
        ViewEntity.AppearanceLoader = (_, path, _, param) => requests.Add((path, param));
        try
        {
            var view = Pet(9);
            // The value 3 would need row 603, which is not in the table, so nothing is requested.
            view.LoadAppearance(Whole, [3]);
            Assert.Empty(requests);
            view.LoadAppearance(Whole, [2]);
            var (path, param) = Assert.Single(requests);
            Assert.Equal(("pet/p6_2.tmpl", AppearancePart.Whole), (path, param.appearancePart));
            Assert.Empty(m_parts);
        }
        finally
        {
            // The loader is static and Dispose doesn't reset it, so the test does so itself, even
            // when an assertion fails.
            ViewEntity.ResetAppearanceSourcesForTests();
        }
    }

    [Fact]
    public void AMissingPartIsSkippedAndTheOthersStillLoad()
    {
        // The middle byte 9 gives 529, which has no row. It is left out without stopping part 2,
        // which still gives 537.
        var view = Pet(9, 3, 9, 7);
        view.Init(view.m_entity!);
        view.RefreshAppearance();
        Assert.Equal([513, 537], m_parts.Select(p => p.id));
    }

    [Fact]
    public void TheOwnPetIsShownWhateverTheSettingAndAnnouncedOnce()
    {
        SettingsStore.SetInt(ViewPet.PetVisibleSetting, 0);
        // Recording starts before Init, which sends the creation event. The visibility refresh
        // afterwards must not send it again.
        using var bus = new BusRecorder(EventDef.EVENT_LINGSHOU_ENTITY_CREATE);
        var view = Pet(1);
        view.Init(view.m_entity!);
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_PET_VISIABLE_REFRESH, []);
        Assert.True(view.Object.SelfActive);
        var sent = Assert.Single(bus.Of(EventDef.EVENT_LINGSHOU_ENTITY_CREATE));
        Assert.Same(view, Assert.Single(sent));
    }

    [Fact]
    public void AnotherPlayersPetFollowsTheSettingAndHidesWithItsHost()
    {
        var host = new SceneObject("host").Add<ViewAvatar>();
        host.m_entity = new Avatar { id = 9 }.InWorld();
        host.m_id = 9;
        // The pet finds its host by id through the manager, so the host is registered before the
        // pet's Init.
        m_views.Register(host);
        var view = Pet(9);
        view.Init(view.m_entity!);
        Assert.True(view.Object.SelfActive);
        SettingsStore.SetInt(ViewPet.PetVisibleSetting, 0);
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_PET_VISIABLE_REFRESH, []);
        Assert.False(view.Object.SelfActive);
        // The setting is turned on again first, so the hidden host is the only reason left for the
        // pet to disappear.
        SettingsStore.SetInt(ViewPet.PetVisibleSetting, 1);
        host.Object.Activate(false);
        view.SetVisiable();
        Assert.False(view.Object.SelfActive);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void WithTheSettingOffASummonShowsForAMonsterHostThatShows(bool hostIsMonster, bool hostActive, bool shown)
    {
        SettingsStore.SetInt(ViewPet.PetVisibleSetting, 0);
        var host = new SceneObject("host").Add<ViewMonster>();
        // The host is a ViewMonster in each case; the entity's className decides whether it counts
        // as a monster.
        host.m_entity = new EntityCommon { id = 9, className = hostIsMonster ? "Monster" : "Npc" }.InWorld();
        host.m_id = 9;
        m_views.Register(host);
        host.Object.Activate(hostActive);
        var summon = new SceneObject("summon").Add<ViewSummon>();
        summon.m_entity = new EntityCommon { id = 41, hostId = 9 }.InWorld();
        summon.SetVisiable();
        Assert.Equal(shown, summon.Object.SelfActive);
    }

    [Fact]
    public void APetThatDiesWithItsHostIsRemoved()
    {
        var view = Pet(9);
        view.Init(view.m_entity!);
        m_views.Register(view);
        // The entity has dieWithHost set to 1, so the call must take id 40 out of the manager it
        // was registered with.
        view.DieWithHost();
        Assert.Null(m_views.GetViewEntityByID(40));
    }

    [Fact]
    public void AClientPetEndsAWalkOnceItStraysTwoFromItsStartAndWalksAgainWithinFourSeconds()
    {
        var pet = new SceneObject("clientpet").Add<ViewClientPet>();
        pet.m_patrolDis = 3;
        pet.Init(new EntityCommon { id = 90 }.InWorld());
        Assert.True(pet.m_isMove);
        // Each axis may differ from the start by up to 3, so the farthest corner is 3 * √2, about
        // 4.24, away.
        Assert.InRange(Vector2.Distance(new(pet.m_destPosition.X, pet.m_destPosition.Z), Vector2.Zero), 0, 3 * MathF.Sqrt(2) + 1e-4f);
        // The destination is put out of reach and the pet 2.1 from its start, so the walk can end
        // only because of the distance, not by arriving.
        pet.m_destPosition = new System.Numerics.Vector3(30, 0, 0);
        pet.Transform.Position = new System.Numerics.Vector3(2.1f, 0, 0);
        m_host.Step(4);
        Assert.False(pet.m_isMove);
        // 130 steps of 1/30 s are about 4.33 s, just past the longest pause of four seconds. A new
        // walk shows as a destination other than the one set above.
        m_host.Step(4 * 30 + 10, 1 / 30f);
        Assert.NotEqual(new System.Numerics.Vector3(30, 0, 0), pet.m_destPosition);
    }
}

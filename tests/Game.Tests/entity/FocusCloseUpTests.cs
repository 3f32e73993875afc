/*
 * Checks how ViewEntityManager stages a close-up with the player's double, and how it hides listed
 * players or their pets. The constructor installs a fresh manager as the shared instance, swaps
 * the double's factory for one that counts its builds, and listens to four bus events. Each event
 * lands in m_sent with its arguments, so a test can read order and payload after calling the
 * manager. Dispose unregisters the listeners, puts the old factory back and clears the instance,
 * because that state is static and outlives the test.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class FocusCloseUpTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body, so it holds the
    /// factory from before the swap.
    /// </summary>
    private readonly Func<ViewEntity, SceneObject?> m_oldDouble = ViewEntityManager.MakePlayerDouble;
    private readonly List<(EventDef id, object?[] args)> m_sent = new();
    /// <summary>
    /// Kept in fields because UnRegistListener must get the same delegates that were registered; a
    /// lambda written anew in Dispose would not equal them.
    /// </summary>
    private readonly EventDelegate m_hud, m_target, m_set, m_revert;
    private int m_built;

    public FocusCloseUpTests()
    {
        ViewEntityManager.Instance = m_views;
        // Ignores the view and returns a bare object, so m_built alone tells a reused double from
        // a rebuilt one.
        ViewEntityManager.MakePlayerDouble = _ =>
        {
            m_built++;
            return new SceneObject("double" + m_built);
        };
        m_hud = a => m_sent.Add((EventDef.EVENT_UI_HIDE_ALL_HUD, a));
        m_target = a => m_sent.Add((EventDef.EVENT_CAMERA_SET_TARGET, a));
        m_set = a => m_sent.Add((EventDef.EVENT_SET_CAMERA_PARAM, a));
        m_revert = a => m_sent.Add((EventDef.EVENT_REVERT_CAMERA_PARAM, a));
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_HIDE_ALL_HUD, m_hud);
        EventMgr.Instance.RegistListener(EventDef.EVENT_CAMERA_SET_TARGET, m_target);
        EventMgr.Instance.RegistListener(EventDef.EVENT_SET_CAMERA_PARAM, m_set);
        EventMgr.Instance.RegistListener(EventDef.EVENT_REVERT_CAMERA_PARAM, m_revert);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_HIDE_ALL_HUD, m_hud);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_CAMERA_SET_TARGET, m_target);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_SET_CAMERA_PARAM, m_set);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_REVERT_CAMERA_PARAM, m_revert);
        ViewEntityManager.MakePlayerDouble = m_oldDouble;
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    private ViewAvatar Avatar(int id, uint weapon = 7)
    {
        var view = new SceneObject("avatar" + id).Add<ViewAvatar>();
        view.m_id = id;
        view.m_entity = new Avatar { id = id, appearance = new APPEARANCE_INFO { head = 1, weapon = weapon } }.InWorld();
        // The hiding test reads this child through GetChild(0): hiding is checked on the body, not
        // on the view's own object.
        new SceneObject("body", view.Transform);
        m_views.Register(view);
        return view;
    }

    // Two dialogs with unchanged looks reuse one double; a new weapon in between builds another.
    [Fact]
    public void TheDoubleIsKeptAcrossDialogsUntilTheLooksChange()
    {
        var player = m_views.Player = Avatar(1);
        var npc = new SceneObject("npc").Add<ViewMonster>();
        npc.Transform.Position = new Vector3(10, 0, 0);
        npc.Transform.EulerAngles = new Vector3(0, 90, 0);

        var first = m_views.FocusToEntity(npc, 0, null, true, "")!;
        Assert.True(first.SelfActive);
        Assert.Equal(11, first.Transform.Position.X, 3);                   // one in front of the NPC, along its facing
        // Adding 360 before the remainder lets -90 and 270 both pass as 270, which is the NPC's 90
        // plus a half turn.
        Assert.Equal(270, (first.Transform.EulerAngles.Y + 360) % 360, 1);  // turned round to face it
        // Camera id 0 leads to a plain target event after the HUD event; the call with id 5
        // further down yields a camera parameter event instead.
        Assert.Equal(new object?[] { true }, m_sent[0].args);
        Assert.Equal(EventDef.EVENT_CAMERA_SET_TARGET, m_sent[1].id);
        Assert.Same(first.Transform, Assert.Single(m_sent[1].args));

        m_sent.Clear();
        // The closing call needs no NPC: it switches the kept double off and passes its 42 on in
        // the revert event.
        Assert.Same(first, m_views.FocusToEntity(null, 42, null, false, null));
        Assert.False(first.SelfActive);
        Assert.Equal([EventDef.EVENT_UI_HIDE_ALL_HUD, EventDef.EVENT_REVERT_CAMERA_PARAM], m_sent.Select(s => s.id));
        Assert.Equal(new object?[] { false }, m_sent[0].args);
        Assert.Equal(new object?[] { 42u }, m_sent[1].args);

        Assert.Same(first, m_views.FocusToEntity(npc, 0, null, true, ""));
        // The weapon changes inside the same appearance object, so comparing references alone
        // would miss it and wrongly reuse the first double.
        player.m_avatar!.appearance!.weapon = 8;
        m_sent.Clear();
        var second = m_views.FocusToEntity(npc, 5, npc.Transform, true, "")!;
        Assert.NotSame(first, second);
        Assert.Equal(2, m_built);
        var param = Assert.IsType<RPGCamera.CameraSetParam>(m_sent.Single(s => s.id == EventDef.EVENT_SET_CAMERA_PARAM).args[0]);
        Assert.Equal((5u, true, true, npc.Transform, second.Transform), (param.CameraId, param.Lock, param.DoNotRenderEntity, param.NPC, param.Target));
    }

    /// <summary>
    /// No test step sets Player on this new manager, so the call must return null rather than
    /// throw.
    /// </summary>
    [Fact]
    public void WithoutAPlayerNothingIsFocused() => Assert.Null(m_views.FocusToEntity(null, 0, null, true, "idle01"));

    // Listing a player hides the player; listing it as a pet host hides only its pets.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void ListedPlayersOrOnlyTheirPetsAreHidden(bool isPetHost, bool avatarShown, bool petShown)
    {
        var avatar = Avatar(3);
        var pet = new SceneObject("pet").Add<ViewPet>();
        pet.m_id = 40;
        // The hostId of 3 ties the pet to the avatar, which is how listing id 3 can reach it.
        pet.m_entity = new EntityCommon { id = 40, hostId = 3 }.InWorld();
        var petBody = new SceneObject("petBody", pet.Transform);
        m_views.Register(pet);

        // Id 99 is registered nowhere, so the call must also pass over unknown ids.
        m_views.RemoveScreenEnity([3, 99], isPetHost);

        Assert.Equal(avatarShown, avatar.Transform.GetChild(0).Object.SelfActive);
        Assert.Equal(petShown, petBody.SelfActive);
        // The flag has three states: it stays null while nobody has touched the avatar's
        // appearance and turns false when the avatar is hidden.
        Assert.Equal(avatarShown ? null : false, avatar.m_isAppeareShowed);
    }
}

/*
 * Tests how MyUtils builds display copies of entities and strips the parts that only a live entity
 * needs, along with its animation, effect and scaling helpers. The constructor swaps the static
 * configuration and the spawn and despawn hooks for recording ones, and Dispose puts the old ones
 * back. Model supplies what the spawn hook returns, while LivePlayer supplies the view to be
 * copied. Removals are asserted after a host step, which gives destroyed objects a frame to go.
 */
using Engine;
using Game.Cameras;
using Game.Entity;
using Game.Net;
using Game.Render;
using Game.Util;
using Game.World;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public sealed class MyUtilsCopyTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the values from
    /// before the test replaces them.
    /// </summary>
    private readonly IMyUtilsConfig m_config = MyUtils.Config;
    private readonly Func<string, SceneObject?> m_spawn = MyUtils.SpawnModel;
    private readonly Action<SceneObject> m_despawn = MyUtils.DespawnHudBar;
    private readonly FakeUtilsConfig m_cfg = new();
    private readonly List<string> m_spawned = new();
    private readonly List<SceneObject> m_despawned = new();

    public MyUtilsCopyTests()
    {
        MyUtils.Config = m_cfg;
        // Recording the path shows which model was asked for, and a fresh Model per call keeps one
        // copy's changes out of the next.
        MyUtils.SpawnModel = path => { m_spawned.Add(path); return Model(); };
        MyUtils.DespawnHudBar = m_despawned.Add;
    }

    /// <summary>
    /// MyUtils and ViewEntityManager hold static state, so whatever is not put back here would
    /// reach the next test in the collection.
    /// </summary>
    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        MyUtils.Config = m_config;
        MyUtils.SpawnModel = m_spawn;
        MyUtils.DespawnHudBar = m_despawn;
        m_host.Dispose();
    }

    // A player model as the pools hand it out: view, camera parts, updater, animator, a mount and a teleport show.
    private static SceneObject Model()
    {
        var go = new SceneObject("model");
        var view = go.Add<ViewAvatar>();
        go.Add<RPGCamera>();
        go.Add<RPGViewFrustum>();
        go.Add<RenderConfigByPlayerUpdater>();
        go.Add<Animator>();
        view.m_mountModels.Add(new SceneObject("mount"));
        new SceneObject(ViewAvatar.TeleShowObjName, go.Transform);
        return go;
    }

    /// <summary>
    /// School 3 and sex 1 combine to role id 31 (3 * 10 + 1), the key under which the tests
    /// register a model path. The wing varies per test while the mount id stays 5.
    /// </summary>
    private static ViewAvatar LivePlayer(byte wing)
    {
        var go = new SceneObject("player");
        var p = go.Add<ViewAvatar>();
        var av = new Avatar { school = 3, sex = 1, level = 40, gbId = 77, appearance = new APPEARANCE_INFO() };
        av.appearance.outfitData.wingId = wing;
        av.appearance.outfitData.mountId = 5;
        p.m_entity = av;
        return p;
    }

    [Fact]
    public void StrippingACopiedModelRemovesEveryLiveEntityPart()
    {
        var go = new SceneObject("copy");
        var view = go.Add<ViewEntity>();
        view.m_hudBarObj = new SceneObject("hud");
        go.Add<RPGCamera>();
        go.Add<RPGViewFrustum>();
        go.Add<RenderConfigByPlayerUpdater>();
        var mover = go.Add<CharacterMover>();
        new SceneObject("body", go.Transform);
        // Three circles of the same name show that removal goes on after the first match, since
        // the later lookup must find none.
        for (int i = 0; i < 3; i++) new SceneObject(Game.Core.Config.selectCircleName, go.Transform);
        view.m_rootPoint = new SceneObject("root", go.Transform).Transform;
        new SceneObject("fx", view.m_rootPoint);
        // Set beforehand so that the refresh has a hiding state to clear; that is checked before
        // the host step because it must take effect within the call.
        view.SetHidingView(true);

        Assert.Same(go, MyUtils.RefreshEnityInstance(go, null, false));
        Assert.False(view.IsHidingView);
        m_host.Step();

        Assert.Null(go.Get<ViewEntity>());
        Assert.Null(go.Get<RPGCamera>());
        Assert.Null(go.Get<RPGViewFrustum>());
        Assert.Null(go.Get<RenderConfigByPlayerUpdater>());
        // The mover stays on the object and is only disabled, unlike the four components above,
        // which must be gone.
        Assert.False(mover.Enabled);
        // The HUD bar goes back through the despawn hook, and exactly once.
        Assert.Equal(new[] { view.m_hudBarObj }, m_despawned);
        Assert.Null(go.Transform.FindPath(Game.Core.Config.selectCircleName));
        Assert.NotNull(go.Transform.FindPath("body"));
        // The root point itself survives and loses only its children, just as the body does not go
        // with the select circles.
        Assert.Equal(0, view.m_rootPoint.ChildCount);
    }

    [Fact]
    public void APlayerCopyWithoutWingAndRideStandsIdleAndLeavesTheLiveViewAlone()
    {
        m_cfg.RoleModels[31] = "Assets/Res/art/charRes/role/r31";
        var live = LivePlayer(wing: 4);

        var copy = MyUtils.CopyPlayerInstance(live, removeRpgCamera: true, removeRide: true, isPlayer: false, removeWing: true)!;
        m_host.Step();

        // The role table holds the path without an extension, and .tmpl is added before spawning.
        Assert.Equal(new[] { "Assets/Res/art/charRes/role/r31.tmpl" }, m_spawned);
        var view = copy.Get<ViewAvatar>()!;
        var (roleId, info, _) = view.LastAppearance!.Value;
        // Removing the wing zeroes wingId in the appearance handed to the copy. Removing the ride
        // empties the mount models instead and leaves mountId at 5.
        Assert.Equal((31, (byte)0, 5u), (roleId, info!.outfitData.wingId, info.outfitData.mountId));
        // The live avatar still has wing 4, so the zero must be written to separate outfit data
        // and not to the record the player is using.
        Assert.Equal(4, live.m_avatar!.appearance!.outfitData.wingId);
        Assert.Null(copy.Get<RPGCamera>());
        Assert.Null(copy.Get<RenderConfigByPlayerUpdater>());
        Assert.Empty(view.m_mountModels);
        // The copy starts the idle state on layer 0 at time 0, after exactly one rebind.
        Assert.Equal((AniName.idleNormalHash, 0, 0f, 1), (copy.Get<Animator>()!.CurrentStateHash, copy.Get<Animator>()!.CurrentLayer,
            copy.Get<Animator>()!.CurrentNormalizedTime, copy.Get<Animator>()!.RebindCount));
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, copy.Get<Animator>()!.CullingMode);
        Assert.Null(copy.Transform.FindPath(ViewAvatar.TeleShowObjName));
        Assert.False(view.Enabled);
    }

    /// <summary>
    /// The counterpart of the stripping case: with the removal flags off, the camera, the single
    /// mount and wing 4 must all survive.
    /// </summary>
    [Fact]
    public void KeepingCameraAndRideKeepsThemAndTheWing()
    {
        m_cfg.RoleModels[31] = "m";
        var copy = MyUtils.CopyPlayerInstance(LivePlayer(wing: 4), false, false, true, false)!;
        m_host.Step();
        Assert.NotNull(copy.Get<RPGCamera>());
        Assert.Single(copy.Get<ViewAvatar>()!.m_mountModels);
        Assert.Equal(4, copy.Get<ViewAvatar>()!.LastAppearance!.Value.info!.outfitData.wingId);
        Assert.True(copy.Get<ViewAvatar>()!.isPlayer);
    }

    /// <summary>
    /// Player space 40380001 takes the sheet's path exactly as written. Space 1 ignores the sheet
    /// even when it is filled and uses role 31's path with .tmpl added.
    /// </summary>
    [Theory]
    [InlineData(40380001u, "newRole/model.tmpl", "newRole/model.tmpl")]
    [InlineData(1u, "newRole/model.tmpl", "role31.tmpl")]
    [InlineData(1u, null, "role31.tmpl")]
    public void TheModelPathComesFromTheRoleOrTheNewRoleSheet(uint playerSpace, string? sheetPath, string expected)
    {
        m_cfg.RoleModels[31] = "role31";
        if (sheetPath != null) m_cfg.Sheet[("tutorConst_newbieCreate", "newRole_model")] = sheetPath;
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Avatar { spaceNo = playerSpace } };
        var go = MyUtils.SyncGetAvatarInstance(new AVATAR_GENERAL_INFO { school = 3, sex = 1 }, false);
        Assert.NotNull(go);
        Assert.Equal(new[] { expected }, m_spawned);
        Assert.True(go!.Get<ViewEntity>()!.LastAppearance.HasValue);
    }

    [Fact]
    public void WithoutARecordOrAModelThereIsNoCopy()
    {
        Assert.Null(MyUtils.SyncGetAvatarInstance(null, false));
        // School 9 with the default sex 0 gives role 90, which has no path yet, so the spawn hook
        // is not reached.
        Assert.Null(MyUtils.SyncGetAvatarInstance(new AVATAR_GENERAL_INFO { school = 9 }, false));
        Assert.Empty(m_spawned);
        m_cfg.RoleModels[90] = "r";
        // Role 90 now has a path, and the null comes from the spawn hook itself.
        MyUtils.SpawnModel = _ => null;
        Assert.Null(MyUtils.SyncGetAvatarInstance(new AVATAR_GENERAL_INFO { school = 9 }, false));
        // A view without an entity offers no appearance to copy, so both routes give null.
        var bare = new SceneObject("v").Add<ViewEntity>();
        Assert.Null(MyUtils.SyncGetEnityInstance(bare));
        Assert.Null(MyUtils.CopyPlayerInstance(bare, true, true, false, true));
        Assert.Null(MyUtils.SyncGetPlayerInstance());
    }

    [Fact]
    public void EffectNodesLoseTheirEffectsAndUiEntitiesGetTheirHawkEyeMode()
    {
        // Only Bip_Head is listed as an effect node. Bip_Foot is in the view's node table too, but
        // its child must stay because the configuration does not name it.
        m_cfg.FxNodes.Add("Bip_Head");
        var go = new SceneObject("copy");
        var view = go.Add<ViewEntity>();
        var head = new SceneObject("Bip_Head", go.Transform).Transform;
        view.m_nodeDic["Bip_Head"] = head;
        view.m_nodeDic["Bip_Foot"] = new SceneObject("Bip_Foot", go.Transform).Transform;
        new SceneObject("fx1", head);
        new SceneObject("fx2", head);
        new SceneObject("keep", view.m_nodeDic["Bip_Foot"]);

        MyUtils.RefreshEnityInstance(go, new AVATAR_GENERAL_INFO(), bUIEntity: true, bPlayer: false);
        Assert.Equal((HawkEyeMode.None, true, 1f, -1f), view.HawkEye);
        MyUtils.HideEntityInstanceEffect(go);
        m_host.Step();
        Assert.Equal(0, head.ChildCount);
        Assert.Equal(1, view.m_nodeDic["Bip_Foot"].ChildCount);
    }

    /// <summary>
    /// Names match by case, and the first of two equal names wins: attack01 gives 1.5, not 9. An
    /// unknown name or a null animator gives 0.
    /// </summary>
    [Theory]
    [InlineData("attack01", 1.5f)]
    [InlineData("Attack01", 0f)]
    [InlineData("run", 0f)]
    public void AnimationLengthIsThatOfTheFirstClipOfExactlyThatName(string name, float expected)
    {
        var animator = new SceneObject("a").Add<Animator>();
        animator.Clips.Add(new AnimationClip("idle01", 2));
        animator.Clips.Add(new AnimationClip("attack01", 1.5f));
        animator.Clips.Add(new AnimationClip("attack01", 9));
        Assert.Equal(expected, MyUtils.GetAnimationLength(animator, name));
        Assert.Equal(0, MyUtils.GetAnimationLength(null!, name));
    }

    [Fact]
    public void EffectsPlayAndPauseInactiveEmittersToo()
    {
        var fx = new SceneObject("fx");
        var a = fx.Add<ParticleSystem>();
        var child = new SceneObject("c", fx.Transform);
        var b = child.Add<ParticleSystem>();
        // The child is switched off before playing, so the search for emitters has to include
        // inactive objects.
        child.Activate(false);

        MyUtils.PlayEffect(fx, 2);
        Assert.Equal((true, 2f, true, 2f), (a.IsPlaying, a.SimulationSpeed, b.IsPlaying, b.SimulationSpeed));
        MyUtils.PauseEffect(fx);
        Assert.Equal((true, true), (a.IsPaused, b.IsPaused));
        // A null effect is accepted and does nothing; the test passes if no exception comes.
        MyUtils.PlayEffect(null!, 1);
    }

    /// <summary>
    /// The scale is the controller's diameter, with 1 as the floor: radius 2 gives 4, while radius
    /// 0.1 gives 0.2 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 4f)]
    [InlineData(0.1f, true, 1f)]
    [InlineData(2f, false, 1f)]
    public void AnObjectScalesToTheViewsControllerWidthNeverBelowOne(float radius, bool bindController, float expected)
    {
        var view = new SceneObject("target").Add<ViewEntity>();
        var mover = view.Object.Add<CharacterMover>();
        mover.Radius = radius;
        // In the unbound case the mover is destroyed as well, so that it cannot be found on the
        // object in place of the missing field, and the scale falls back to 1.
        if (bindController) view.m_characterController = mover;
        else { mover.Enabled = false; EngineObject.Destroy(mover); m_host.Step(); }
        var obj = new SceneObject("ring").Transform;
        MyUtils.AdjustObjLocalScaleWithTargetShape(obj, view);
        Assert.Equal(new System.Numerics.Vector3(expected), obj.LocalScale);
    }
}

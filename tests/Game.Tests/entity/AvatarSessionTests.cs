/*
 * Plays a player's session on a loopback server and inspects the view built for it: worn parts,
 * mount, and the animator's camera shake. The constructor resets the static pools and managers,
 * loads scripts, and sets up ground, camera and scene manager before any connection is made.
 * InWorld then logs in and enters the player, and the tests step client, world script and engine
 * host in that order until the view has what they need. The singletons outlive a test, so Dispose
 * clears them again.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.World;

namespace Game.Tests.Entity;

/// <summary>
/// The avatar cast of the loopback world against the client headless, with the shipped scripts, tables and
/// bundles: the player is dressed in its parts on the humanoid's skeleton, wears its wing, and sits on its mount
/// once the server puts it there; its skill states carry their behaviours.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AvatarSessionTests : IDisposable
{
    /// <summary>
    /// One frame length shared by the engine's fixed delta, the world script and the host, so that
    /// all three clocks advance together.
    /// </summary>
    private const float Step = 0.02f;
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly GameSceneManager m_scenes;
    private readonly string m_content = SampleContent.Root;
    private clientapp? m_driver;

    public AvatarSessionTests()
    {
        GameTime.FixedDelta = Step;
        BigMapLoader.ResetForTests();
        // The parts come through the resource pool's queue (stepped by the update manager), the mount through the
        // object pool on the global routine host: all fresh on this test's host.
        UpdateManager.ResetForTests();
        Game.Resources.ResPoolManager.ResetForTests();
        ObjectPoolManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        ViewEntity.ResetAppearanceSourcesForTests();
        RideModelController.ResetForTests();
        foreach (var shipped in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua", "KBEngine/Monster.lua" })
            h.Script(shipped, File.ReadAllText(Path.Combine(m_content, "Lua", shipped)));
        // Supplies the id-to-class table inline; it names just the three classes with ids 1, 2 and
        // 12.
        h.Script("KBEngine/generated/EntityClass.lua", "return { [1] = 'Account', [2] = 'Avatar', [12] = 'Monster' }");
        TestEntities.Ground();
        TestEntities.MainCamera();
        m_scenes = new SceneObject("scenes").Add<GameSceneManager>();
        m_scenes.ReadyForCreateViewEntity = true;
        // Must be set before the world services are ensured, as the same object is passed to that
        // call.
        m_scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = Game.Util.GameSceneType.ST_In_Dungeon, SceneMapName = "field_1" };
        GameSceneManager.EnsureWorldServices(m_scenes.m_curDataLevelSendInfo);
        SampleContent.Use();
    }

    /// <summary>
    /// Destroys the driver first, while the managers and content it may use still exist, and the
    /// harness with its host last. Clearing the two Instance fields keeps the next test from
    /// finding this one's managers.
    /// </summary>
    public void Dispose()
    {
        if (m_driver != null) h.Destroy(m_driver);
        BattleManager.Instance?.Dispose();
        BattleManager.Instance = null;
        ViewEntityManager.Instance = null;
        EngineObject.Destroy(m_scenes.Object);
        SampleContent.Release();
        UpdateManager.ResetForTests();
        Game.Resources.ResPoolManager.ResetForTests();
        ObjectPoolManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        h.Dispose();
    }

    /// <summary>
    /// Returns right after asking for the player to enter, without waiting for its view; callers
    /// must pump until the view and its animator exist.
    /// </summary>
    private WorldScript InWorld(AvatarCast cast)
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, m_content).With(cast);
        world.EnterPlayer(new Vector3(0, 0, 0), 7, "spaces/a");
        return world;
    }

    /// <summary>
    /// Rounds the frame count because 0.02f is not exact in binary: 0.2 seconds gives 10 frames,
    /// where plain truncation could lose one.
    /// </summary>
    private void Run(WorldScript world, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Step); i++)
        {
            m_driver!.KBEUpdate();
            world.Step(Step);
            h.Host.Step(1, Step);
        }
    }

    [Fact]
    public void ThePlayerWearsItsPartsAndWingAndRidesItsMount()
    {
        using var log = new LogCapture();
        var world = InWorld(new AvatarCast { OutfitAfter = 0.2, RideAfter = 1 });
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(Step); h.Host.Step(1, Step); },
            () => ViewEntityManager.Instance?.Player is { } p && p.Animator != null, "the player's view");
        var player = ViewEntityManager.Instance!.Player!;
        // Each wait steps the same three clocks. They are taken in turn, so a timeout names the
        // stage that failed: wing, riding state, or mount model.
        void Until(Func<bool> done, string what) => h.Pump(() => { m_driver!.KBEUpdate(); world.Step(Step); h.Host.Step(1, Step); }, done, what);
        Until(() => player.currentWing != null, "the wing");
        Until(() => player.FullState.HasState(AvatarCast.RidingBit), "the riding state");
        Until(() => player.Transform.FindPath(RideModelController.MountName + "/1") != null, "the mount");
        // Ten more frames after the mount appears, so the checks below see the view settled and
        // not just its first frame.
        Run(world, 0.2);
        // Collected after the waits and put into the assertion messages, so a missing part is
        // reported with the errors logged up to here.
        string errors = string.Join(" | ", log.Errors);

        SceneObject?[] parts = [player.currentFace, player.currentHair, player.currentBody, player.currentWeapon, player.currentWing];
        Assert.All(parts, p => Assert.True(p != null && p.ActiveInTree, "a part is missing or hidden: " + errors));
        // The slice leaves out the wing, which is only checked for being present and visible.
        // Instances carry a "(Clone)" suffix, removed before comparing names.
        Assert.Equal(["face01_hd", "hair01_hd", "t01_body_hd", "t01_weapon_hd"], parts[..4].Select(p => p!.Name.Replace("(Clone)", "")));
        // The worn parts' meshes move with the player's own bones.
        var skins = new List<SkinnedMeshRenderer>();
        player.currentBody!.FindAllInTree(skins);
        // Exactly one skinned mesh is expected under the body. Its bones must lie outside the
        // body's own tree, since a bone inside it would not follow the player's animation.
        Assert.All(skins.Single().Bones, b => Assert.True(b != null && !b.IsChildOf(player.currentBody.Transform)));

        Assert.True(player.FullState.HasState(AvatarCast.RidingBit), "not riding: " + errors);
        var mount = player.Transform.FindPath(RideModelController.MountName + "/" + 1);
        Assert.True(mount != null, "no mount model: " + errors);
        var seat = RideModelController.GetPlayerRoot(mount!);
        Assert.NotNull(seat);
        // The lookup starts at the seat, so it succeeds only if the skeleton's root hangs directly
        // below it.
        Assert.NotNull(seat!.FindPath("Bip001"));
    }

    // The player's own model out of the bundles: its controller's states carry the behaviours the animator
    // makes, the view's caches answer the camera, and the charged skill's start asks the camera for its shake.
    [Fact]
    public void TheChargedSkillsStartOnThePlayersModelShakesTheCamera()
    {
        var shakes = new List<object[]>();
        // Held in a local so that the finally block can unregister the same delegate, even when an
        // assertion fails.
        EventDelegate onShake = args => shakes.Add(args);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, onShake);
        try
        {
            using var log = new LogCapture();
            var world = InWorld(new AvatarCast());
            void Frame() { m_driver!.KBEUpdate(); world.Step(Step); h.Host.Step(1, Step); }
            h.Pump(Frame, () => ViewEntityManager.Instance?.Player is { Animator: not null }, "the player's view");
            var player = ViewEntityManager.Instance!.Player!;
            string errors = string.Join(" | ", log.Errors);

            var own = player.AniStateBehavioursOfShakeCamera;
            Assert.True(own is { Length: 1 }, "no shake behaviour on the player's model: " + errors);
            // Checks identity, not equality: the camera side must hand out the very array cached
            // on the view.
            Assert.Same(own, Game.Cameras.CameraNeighbours.ShakeBehavioursOf(player));
            Assert.Equal(player.resourcePath, Game.Cameras.CameraNeighbours.ModelResourcePath(player));
            Assert.NotEmpty(player.AniStateBehaviours!);
            Assert.Single(player.rootMotionStateBehaviours!);

            Assert.True(player.PlayAnimation(Animator.StringToHash("start_skill04"), 0, 0));
            // Allows at most 15 frames, 0.3 seconds at this step, and stops at the first shake.
            // The assertion after it then fails on none, or on two within one frame.
            for (int i = 0; i < 15 && shakes.Count == 0; i++) Frame();
            var shake = Assert.Single(shakes);
            Assert.Equal("Assets/Res/art/camera/shake_hit.clip", shake[0]);
            Assert.Equal(0.3f, (float)shake[1], 3);
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, onShake);
        }
    }
}

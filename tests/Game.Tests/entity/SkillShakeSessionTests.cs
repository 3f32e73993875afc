/*
 * Logs a client in to a loopback server, lets a scripted world enter the player, and waits until
 * the player's view has its animator. The test then checks the behaviours cached on that view,
 * plays the skill's start animation and waits for the camera shake event. The constructor resets
 * static managers and sets up the Lua scripts, the scene and the sample content before any login.
 * Dispose undoes this, since that state outlives a single test.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;
using Game.Fight;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.World;

namespace Game.Tests.Entity;

/// <summary>
/// The player's own model out of the shipped bundles, in a loopback session: its controller's states carry the
/// behaviours the animator makes, so the charged skill's start asks the camera for its shake.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillShakeSessionTests : IDisposable
{
    /// <summary>
    /// Also assigned to GameTime.FixedDelta, so each Frame advances the engine by one fixed step.
    /// </summary>
    private const float Step = 0.02f;
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly GameSceneManager m_scenes;
    private readonly string m_content = SampleContent.Root;
    private readonly List<object[]> m_shakes = new();
    private readonly EventDelegate m_onShake;
    /// <summary>
    /// Stays null until the test body creates it, so Dispose has to check it.
    /// </summary>
    private clientapp? m_driver;

    public SkillShakeSessionTests()
    {
        GameTime.FixedDelta = Step;
        BigMapLoader.ResetForTests();
        UpdateManager.ResetForTests();
        Game.Resources.ResPoolManager.ResetForTests();
        ObjectPoolManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        ViewEntity.ResetAppearanceSourcesForTests();
        RideModelController.ResetForTests();
        foreach (var shipped in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua", "KBEngine/Monster.lua" })
            h.Script(shipped, File.ReadAllText(Path.Combine(m_content, "Lua", shipped)));
        // Maps the numeric class ids to the names of the entity scripts for the three classes
        // listed.
        h.Script("KBEngine/generated/EntityClass.lua", "return { [1] = 'Account', [2] = 'Avatar', [12] = 'Monster' }");
        TestEntities.Ground();
        TestEntities.MainCamera();
        m_scenes = new SceneObject("scenes").Add<GameSceneManager>();
        m_scenes.ReadyForCreateViewEntity = true;
        m_scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = Game.Util.GameSceneType.ST_In_Dungeon, SceneMapName = "field_1" };
        GameSceneManager.EnsureWorldServices(m_scenes.m_curDataLevelSendInfo);
        SampleContent.Use();
        // The handler is kept in a field because Dispose must unregister the very same delegate.
        m_onShake = args => m_shakes.Add(args);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, m_onShake);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, m_onShake);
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
        // The harness goes last, because the driver is destroyed through it above.
        h.Dispose();
    }

    /// <summary>
    /// Runs one round: the client handles its network input, the scripted world acts, then the
    /// engine steps. What the world sends here is therefore handled by the client in the next round
    /// at the earliest.
    /// </summary>
    private void Frame(WorldScript world)
    {
        m_driver!.KBEUpdate();
        world.Step(Step);
        h.Host.Step(1, Step);
    }

    [Fact]
    public void TheChargedSkillsStartOnThePlayersModelShakesTheCamera()
    {
        // Capturing starts before the login, so errors from loading the model can be quoted if the
        // shake behaviour is missing.
        using var log = new LogCapture();
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        // Only the client is pumped here, because the scripted world is created after the proxy
        // exists.
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, m_content).With(new AvatarCast());
        world.EnterPlayer(new Vector3(0, 0, 0), 7, "spaces/a");
        // Waiting for the player alone is not enough: the view counts as ready only once its
        // animator is there.
        h.Pump(() => Frame(world), () => ViewEntityManager.Instance?.Player is { Animator: not null }, "the player's view");
        var player = ViewEntityManager.Instance!.Player!;
        string errors = string.Join(" | ", log.Errors);

        // The view's caches are what the camera's neighbours answer with.
        var shakes = player.AniStateBehavioursOfShakeCamera;
        Assert.True(shakes is { Length: 1 }, "no shake behaviour on the player's model: " + errors);
        // Compares references, so the camera side must hand out the view's own cached array and
        // not an equal copy.
        Assert.Same(shakes, CameraNeighbours.ShakeBehavioursOf(player));
        Assert.Equal(player.resourcePath, CameraNeighbours.ModelResourcePath(player));
        Assert.NotEmpty(player.AniStateBehaviours!);
        Assert.Single(player.rootMotionStateBehaviours!);

        Assert.True(player.PlayAnimation(Animator.StringToHash("start_skill04"), 0, 0));
        // Allows at most 15 rounds of 0.02 s, that is 0.3 s, and stops at the first shake.
        for (int i = 0; i < 15 && m_shakes.Count == 0; i++) Frame(world);
        var shake = Assert.Single(m_shakes);
        Assert.Equal("Assets/Res/art/camera/shake_hit.clip", shake[0]);
        // The second argument is compared to three decimals, which hides float rounding.
        Assert.Equal(0.3f, (float)shake[1], 3);
    }
}

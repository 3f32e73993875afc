/*
 * Exercises the spirit-gather puzzle, from dealing the starting offsets to the end of the play.
 * LittePlayManager starts and finishes a play, SpiritGather_ControlCollection holds the copy the
 * sticks push into place, and SpiritGather_MoveCam moves the camera. The tests drive them with a
 * headless host stepped frame by frame and read the outcome from recorded UI events and public
 * fields. Static hooks supply the table rows, tolerance and random draws; the constructor and
 * Dispose set and restore them round each case.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Features;

/// <summary>
/// The tests replace static hooks and the ViewEntityManager singleton, so they sit in one shared
/// collection, whose tests xUnit does not run in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SpiritGatherTests : IDisposable
{
    /// <summary>
    /// Frame length in seconds. The camera test counts frames against it: 44 frames are 1.47 s and
    /// 46 are 1.53 s, either side of the 1.5 s sweep.
    /// </summary>
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI);
    /// <summary>
    /// Field initializers run before the constructor body, so these three capture the hooks as they
    /// were before the constructor or a test replaces them.
    /// </summary>
    private readonly Func<uint, NPC_Pick?> m_oldPicks = ViewAvatar.PickRows;
    private readonly Func<int?> m_oldTolerance = SpiritGather_ControlCollection.ToleranceSource;
    private readonly Func<int, int, int> m_oldRandom = LittePlayManager.RandomRange;

    public SpiritGatherTests()
    {
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = new ViewEntityManager();
        SpiritGather_ControlCollection.ToleranceSource = () => 2;
    }

    public void Dispose()
    {
        ViewAvatar.PickRows = m_oldPicks;
        SpiritGather_ControlCollection.ToleranceSource = m_oldTolerance;
        LittePlayManager.RandomRange = m_oldRandom;
        ViewEntityManager.Instance = null;
        m_bus.Dispose();
        m_host.Dispose();
    }

    [Theory]
    [InlineData(-3, 10)]
    [InlineData(0, 10)]
    [InlineData(5, 30)]
    [InlineData(10, 50)]
    [InlineData(14, 50)]
    public void TheOffsetFollowsTheLevel(int level, int size) => Assert.Equal(size, LittePlayManager.OffsetOf(level));

    /// <summary>
    /// Builds a gatherable with entity id 40 and table row 7, and as a side effect replaces
    /// PickRows with a lookup that knows row 7 alone. The param text is what StartPingTuPlay reads
    /// as the level.
    /// </summary>
    private static ViewCollection Gatherable(string param)
    {
        var view = new SceneObject("herb").Add<ViewCollection>();
        view.m_id = 40;
        view.m_collectionId = 7;
        view.Transform.Position = new Vector3(100, 0, 100);
        ViewAvatar.PickRows = id => id == 7 ? new NPC_Pick { m_Id = id, m_pickType = 3, m_pickParam = param } : null;
        return view;
    }

    // Level 5 deals 30 in x, in z and in degrees, each with its own sign; the panel opens with the gatherable.
    [Fact]
    public void LevelFiveDealsThirtyWithSeparateSigns()
    {
        // Draws are used in the order x, z, degrees; 0 gives minus and 1 gives plus, hence -30,
        // 30, -30. A fourth draw would throw on the empty queue, so the test also limits the
        // number of draws.
        var draws = new Queue<int>([0, 1, 0]);
        LittePlayManager.RandomRange = (_, _) => draws.Dequeue();
        var manager = new SceneObject("player").Add<LittePlayManager>();
        manager.StartPingTuPlay(Gatherable("5"), 30);
        Assert.Equal((-30, 30, -30), (manager.xOffset, manager.zOffset, manager.YRotOffset));
        var shown = m_bus.Of(EventDef.EVENT_UI_SHOW_UI).Single();
        Assert.Equal(LittePlayManager.PuzzlePanel, shown[0]);
        var param = Assert.IsType<CollectUIParam>(shown[1]);
        // The panel is handed the entity id 40, not the table row 7.
        Assert.Equal((40, 3, "5"), (param.collectId, param.type, param.param));
    }

    // No row or a level that is not a number: no play, no panel.
    [Theory]
    [InlineData("high")]
    [InlineData(null)]
    public void ABadRowStartsNothing(string? param)
    {
        var view = Gatherable(param ?? "");
        // Null stands for a missing row. This must come after Gatherable, which installs its own
        // lookup and would otherwise bring row 7 back.
        if (param == null) ViewAvatar.PickRows = _ => null;
        new SceneObject("player").Add<LittePlayManager>().StartPingTuPlay(view, 30);
        Assert.Empty(m_bus.Of(EventDef.EVENT_UI_SHOW_UI));
    }

    private static SpiritGather_ControlCollection Copy(float x, float z, float yaw)
    {
        var control = new SceneObject("copy").Add<SpiritGather_ControlCollection>();
        control.SetOffset(x, z, yaw);
        return control;
    }

    // The match holds when every residual is within the tolerance; 3 degrees off with tolerance 2 does not match.
    [Theory]
    [InlineData(-28f, 31f, -30f, true)]
    [InlineData(-30f, 30f, -32f, true)]
    [InlineData(-30f, 30f, -27f, false)]
    [InlineData(-27f, 30f, -30f, false)]
    public void TheMatchNeedsEveryResidualWithinTheTolerance(float x, float z, float yaw, bool match)
    {
        // A residual is the dealt offset plus the movement made so far. The first case leaves 30 -
        // 28 = 2, -30 + 31 = 1 and 30 - 30 = 0, which matches; a yaw of -32 leaves -2 and still
        // matches, as the sign does not count; -27 leaves 3 and does not.
        var control = Copy(30, -30, 30);
        m_host.Step();
        Assert.Equal(2, control.posPermitOffset);
        (control.posXOffset_Real, control.posZOffset_Real, control.rotYOffset_Real) = (x, z, yaw);
        m_host.Step(2);
        Assert.Equal(match, control.IsMatch);
        // Two frames ran with the match holding, yet the panel may be told to hide only once.
        Assert.Equal(match ? 1 : 0, m_bus.Of(EventDef.EVENT_UI_HIDE_UI).Count(a => (string)a[0] == LittePlayManager.PuzzlePanel));
    }

    // A missing tolerance key keeps the tolerance 2, so the puzzle can still be solved.
    [Fact]
    public void AMissingToleranceKeepsTwo()
    {
        SpiritGather_ControlCollection.ToleranceSource = () => null;
        var control = Copy(10, 10, 10);
        m_host.Step();
        Assert.Equal(2, control.posPermitOffset);
        // Zero is a real setting and must not be treated like a missing key.
        SpiritGather_ControlCollection.ToleranceSource = () => 0;
        var strict = Copy(10, 10, 10);
        m_host.Step();
        Assert.Equal(0, strict.posPermitOffset);
    }

    /// <summary>
    /// Puts the stick under a panel of the given name, because the control decides by the parent
    /// panel whether the event is meant for it.
    /// </summary>
    private static SceneObject Stick(string parent, string name)
    {
        var panel = new SceneObject(parent);
        return new SceneObject(name, panel.Transform);
    }

    // The left stick pushed straight up with the camera's yaw at 90° moves the copy along +x; the right stick turns
    // it by 1.5° per event and unit, whatever the frame time; a stick outside a "SpiritGather" panel does nothing.
    [Fact]
    public void TheSticksMoveAlongTheCameraAndTurn()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        var control = Copy(30, 30, 30);
        m_host.Step();
        var left = Stick("UISpiritGatherPanel", "JoystickLeft");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, [new Vector2(0, 1), left]);
        Assert.True(control.posXOffset_Real > 0);
        Assert.Equal(0f, control.posZOffset_Real, 4);
        // The copy started at the origin, so its world x equals the offset moved.
        Assert.Equal(control.posXOffset_Real, control.Transform.Position.X, 4);
        var right = Stick("UISpiritGatherPanel", "JoystickRight");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, [new Vector2(0.3f, 2), right]);
        // The y part gives 2 × 1.5 = 3 degrees; the 0.3 in x adds nothing, or the result would be
        // 3.45.
        Assert.Equal(3f, control.rotYOffset_Real, 4);
        var before = (control.posXOffset_Real, control.rotYOffset_Real);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, [new Vector2(0, 1), Stick("UIMainPanel", "JoystickLeft")]);
        // This event carries no stick object, so the handler must also cope with the shorter
        // argument list.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, [new Vector2(0, 1)]);
        Assert.Equal(before, (control.posXOffset_Real, control.rotYOffset_Real));
    }

    // The camera rises 70 units at 30 a second, then the sweep ends the play after 1.5 s at 70 % of its distance.
    [Fact]
    public void TheCameraRisesThenSweepsAndEndsThePlay()
    {
        var player = MovePlayers.Make(local: true, entity: new Avatar { id = 1 });
        ViewEntityManager.Instance!.Player = player;
        player.isEnterSpiritGather = true;
        var manager = player.Object.Add<LittePlayManager>();
        var rig = new SceneObject("rig");
        var cam = new SceneObject("Main Camera", rig.Transform) { Tag = "MainCamera" }.Add<Camera>();
        var copy = new SceneObject("copy");
        copy.Transform.Position = new Vector3(130, 0, 100);
        var gatherable = Gatherable("5");
        var move = cam.Object.Add<SpiritGather_MoveCam>();
        move.CamUp(gatherable, copy);
        // The rise starts 5 units above the gatherable, not above the copy, so it ends at 5 + 70 =
        // 75. At 30 units a second that takes about 70 frames, well under the limit of 200.
        Assert.Equal(new Vector3(100, 5, 100), cam.Transform.Position);
        m_host.StepUntil(() => !move.boolStartUpCam, 200);
        Assert.Equal(75f, cam.Transform.Position.Y, 0);
        float start = move.dis_CamAndGatherGo;
        move.CamDown();
        m_host.Step(44);
        Assert.True(move.boolStartDownCam);
        // What remains to the copy is compared with 0.7 of the starting distance, both rounded to
        // whole units.
        Assert.Equal(0.7f * start, Vector3.Distance(cam.Transform.Position, copy.Transform.Position), 0);
        m_host.Step(2);
        Assert.False(move.boolStartDownCam);
        // Leaves time after the sweep for the play to finish and for the manager and camera mover
        // to be removed.
        m_host.Step(20);
        Assert.False(player.isEnterSpiritGather);
        Assert.False(IsAlive(manager));
        Assert.Null(cam.Object.Get<SpiritGather_MoveCam>());
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    // A cancel ends the play at once: the copy goes, the flag clears, the camera returns to its rig.
    [Fact]
    public void ACancelEndsThePlayAtOnce()
    {
        var player = MovePlayers.Make(local: true, entity: new Avatar { id = 1 });
        ViewEntityManager.Instance!.Player = player;
        player.isEnterSpiritGather = true;
        // No manager was added here: Instance supplies one on the local player's object, so Player
        // has to be set first.
        var manager = LittePlayManager.Instance!;
        Assert.Same(player.Object, manager.Object);
        manager.modelGo = new SceneObject("copy");
        var cam = new SceneObject("Main Camera", new SceneObject("rig").Transform) { Tag = "MainCamera" }.Add<Camera>();
        cam.Object.Add<SpiritGather_MoveCam>();
        cam.Transform.LocalPosition = new Vector3(3, 40, 2);
        var copy = manager.modelGo;
        manager.FinishPingTuPlay(false);
        // The flag and the camera position are checked before another frame runs, which is what
        // makes the cancel immediate; the removed objects are checked after one step.
        Assert.False(player.isEnterSpiritGather);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
        m_host.Step();
        Assert.False(IsAlive(copy));
        Assert.Null(cam.Object.Get<SpiritGather_MoveCam>());
    }

    /// <summary>An entity script that has none of the calls it is asked for.</summary>
    public class ScriptWithoutCalls : DispatchProxy
    {
        /// <summary>
        /// Static, so names stay from one case to the next and a test has to clear the list before
        /// it starts.
        /// </summary>
        public static readonly List<string> Asked = new();

        /// <summary>
        /// Records the name before throwing, so a failed call still counts as asked.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Asked.Add(targetMethod!.Name);
            throw new Ravel.LuaException("no such function " + targetMethod.Name);
        }
    }

    // A script that fails the finish or the cancel call is logged; the play still ends and the camera comes back.
    [Theory]
    [InlineData(true, nameof(LuaAvatar.applyFinishGather))]
    [InlineData(false, nameof(LuaAvatar.cancelGather))]
    public void AFailingScriptStillEndsThePlay(bool success, string call)
    {
        ScriptWithoutCalls.Asked.Clear();
        var entity = new Avatar { id = 1, luaAvatar = DispatchProxy.Create<LuaAvatar, ScriptWithoutCalls>() };
        var player = MovePlayers.Make(local: true, entity: entity);
        ViewEntityManager.Instance!.Player = player;
        player.isEnterSpiritGather = true;
        var manager = LittePlayManager.Instance!;
        manager.curCollection = new CollectUIParam { collectId = 40 };
        var copy = manager.modelGo = new SceneObject("copy");
        var cam = new SceneObject("Main Camera", new SceneObject("rig").Transform) { Tag = "MainCamera" }.Add<Camera>();
        cam.Object.Add<SpiritGather_MoveCam>();
        cam.Transform.LocalPosition = new Vector3(3, 40, 2);
        using var log = new LogCapture();
        manager.FinishPingTuPlay(success);
        m_host.Step(40);
        // Exactly one entry: the failed call is neither repeated nor followed by the other one.
        Assert.Equal([call], ScriptWithoutCalls.Asked);
        Assert.Contains(log.Errors, l => l.Contains($"spirit gather: {call} failed in the entity script", StringComparison.Ordinal));
        Assert.False(player.isEnterSpiritGather);
        Assert.False(IsAlive(copy));
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
        Assert.Null(cam.Object.Get<SpiritGather_MoveCam>());
    }

    /// <summary>
    /// The test's own reference stays non-null after an object is destroyed, so the engine has to
    /// be asked.
    /// </summary>
    private static bool IsAlive(object? o) => EngineObject.IsAlive(o);
}

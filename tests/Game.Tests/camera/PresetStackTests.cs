/*
 * Checks how the orbit camera picks, stores and restores presets. The constructor builds a world
 * with a player and runs 30 steps, so a case starts from a settled default preset. Most cases push
 * and revert through the global event manager and then read the current id, the live entry or the
 * stored ones; others call the orbit directly to set values that the events do not carry. Scene
 * state, hooks and settings live in statics and singletons, so a case that replaces a hook has to
 * put it back.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

/// <summary>
/// The cases work on singletons such as EventMgr.Instance, and xUnit does not run tests of one
/// collection in parallel, so worlds of this collection cannot receive each other's events.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PresetStackTests : IDisposable
{
    private readonly CameraWorld m_world = new();
    private readonly List<string> m_log = new();

    /// <summary>
    /// xUnit creates the class anew for each case, so no pushed preset carries over in m_world from
    /// one case to the next.
    /// </summary>
    public PresetStackTests()
    {
        m_world.WithPlayer();
        m_world.Step(30);
    }

    public void Dispose() => m_world.Dispose();

    private RPGCamera Orbit => m_world.Orbit;

    /// <summary>
    /// The id travels as a boxed object with its type kept, which lets IdsOfEveryForm send uint,
    /// int, long, string and double through the same path.
    /// </summary>
    private static void Push(object id) => EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, [id]);

    /// <summary>
    /// One argument is a plain revert; a second argument of true asks for the keep-only form.
    /// </summary>
    private static void Revert(params object[] args) => EventMgr.Instance.SendEvent(EventDef.EVENT_REVERT_CAMERA_PARAM, args);

    /// <summary>
    /// Reduces ids to their last two digits, so 33010001 and 33010003 read "1,3". The order is that
    /// of StoredPresets, so the expected texts check order as well as content.
    /// </summary>
    private string Stored => string.Join(",", Orbit.StoredPresets.Select(e => e.CameraId % 100));

    // Steps "pN" push preset 330100NN, "rN" revert it, "kN" revert keep-only, "c" clear; then the preset on screen and the stored ids.
    [Theory]
    [InlineData("p5 p3", 5u, "1,3")]
    [InlineData("p5 p3 r5", 3u, "1")]
    [InlineData("p5 p3 r3", 5u, "1")]
    [InlineData("p3 p5 r3", 5u, "1")]
    [InlineData("p5 r9", 1u, "1")]
    [InlineData("c p3", 3u, "1")]    // the live record outlives a clear
    [InlineData("p5 p3 k5", 5u, "1")]
    [InlineData("p5 r5", 1u, "")]
    public void PushesAndReverts(string steps, uint onScreen, string stored)
    {
        foreach (var step in steps.Split(' '))
        {
            // "c" has no number, and parsing its empty rest would throw, so it gets id 0, which
            // its case does not use.
            uint id = step.Length > 1 ? 33010000 + uint.Parse(step[1..]) : 0;
            switch (step[0])
            {
                case 'p': Push(id); break;
                case 'r': Revert(id); break;
                case 'k': Revert(id, true); break;
                case 'c': EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_CAMERA_STACK, []); break;
            }
        }
        // The screen and the store are checked apart because they can differ. After "p5 p3" preset
        // 5 stays on screen although 3 came later, and 3 waits in the store beside 1. After "p5 p3
        // k5" the screen still shows 5, but 3 has left the store to become the live entry.
        Assert.Equal(33010000 + onScreen, Orbit.m_currentCameraId);
        Assert.Equal(stored, Stored);
    }

    /// <summary>
    /// The live entry and the preset on screen are separate things. A keep-only revert of 5
    /// promotes 3 to live, yet the current id stays 5 and the yaw target does not move, since the
    /// values of 3 are not applied.
    /// </summary>
    [Fact]
    public void KeepOnlyMakesTheBestStoredEntryLiveWithoutShowingIt()
    {
        Push(33010005u);
        Push(33010003u);
        m_world.Step(30);
        var yaw = Orbit.Orbit.yawTarget;
        Revert(33010005u, true);
        Assert.Equal(33010005u, Orbit.m_currentCameraId);
        Assert.Equal(33010003u, Orbit.LiveEntry!.CameraId);
        Assert.Equal(yaw, Orbit.Orbit.yawTarget);
    }

    /// <summary>
    /// Preset 6 is zoomed to 11 before preset 9 covers it with a distance of 3. Reverting 9 must
    /// bring back 11, so the orbit kept is the one in use at the moment of covering.
    /// </summary>
    [Fact]
    public void AnOpenPresetComesBackWithTheOrbitItWasCoveredWith()
    {
        Push(33010006u);
        m_world.Step(30);
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_UPDATE_DISTANCE, [11f]);
        Push(33010009u);
        Assert.Equal(3f, Orbit.GetDesiredDistance(), 3);
        Revert(33010009u);
        Assert.Equal(33010006u, Orbit.m_currentCameraId);
        Assert.Equal(11f, Orbit.GetDesiredDistance(), 3);
    }

    // Yaw 10 asked while the smoothed yaw is 350: +20 the short way, −340 the long way.
    [Theory]
    [InlineData(false, 370f)]
    [InlineData(true, 10f)]
    public void AnAbsoluteYawTurnsTheShortOrTheLongWay(bool bigAngle, float expected)
    {
        // The first row holds yaw, pitch and distance in that order.
        Orbit.SetCameraPara(CameraWorld.Default, [[170, 20, 7]], 0, false, false, null, null, null);
        m_world.Step(90);
        Orbit.SetCameraPara(CameraWorld.Default, [[350, 20, 7]], 0, false, false, null, null, null);
        // The smoothed yaw needs time to arrive. The push below is measured from 350, so the
        // assertion after this wait guards the precondition of both cases.
        m_world.Step(90);
        Assert.Equal(350f, Orbit.Orbit.yaw, 2);
        Orbit.Push(new RPGCamera.CameraSetParam { CameraId = CameraWorld.Default, YAngle = 10, BigAngle = bigAngle });
        Assert.Equal(expected, Orbit.Orbit.yawTarget, 2);
    }

    // Ids of every accepted kind, text that is not an unsigned decimal refused, other types as id 0.
    [Theory]
    [InlineData(33010005u, 33010005u)]
    [InlineData(33010005, 33010005u)]
    [InlineData(33010005L, 33010005u)]
    [InlineData("33010005", 33010005u)]
    [InlineData("-33010005", CameraWorld.Default)]
    [InlineData("3301x", CameraWorld.Default)]
    [InlineData(3.5, 0u)]
    public void IdsOfEveryForm(object id, uint onScreen)
    {
        Push(id);
        // Refused text leaves the default on screen, whereas 3.5 is still pushed and makes 0 the
        // current id.
        Assert.Equal(onScreen, Orbit.m_currentCameraId);
    }

    /// <summary>
    /// The id becomes current even though its entry brings no orbit values, so the yaw, pitch and
    /// distance targets must stay where they were before the push.
    /// </summary>
    [Fact]
    public void AnEntryWithoutOrbitValuesKeepsTheOrbit()
    {
        m_world.Step(30);
        var before = Orbit.Orbit;
        Push(33019999u);
        Assert.Equal(33019999u, Orbit.m_currentCameraId);
        Assert.Equal(before.yawTarget, Orbit.Orbit.yawTarget, 3);
        Assert.Equal(before.pitchTarget, Orbit.Orbit.pitchTarget, 3);
        Assert.Equal(before.desiredDistance, Orbit.Orbit.desiredDistance, 3);
    }

    /// <summary>
    /// The set event takes exactly one argument here: a valid id followed by a second value is
    /// dropped just like an empty list.
    /// </summary>
    [Fact]
    public void WrongArgumentCountsAreIgnored()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, [33010005u, 1]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, []);
        Assert.Equal(CameraWorld.Default, Orbit.m_currentCameraId);
    }

    [Fact]
    public void ThePresetSetsTheCameraOffsetAndFieldOfView()
    {
        // The optional second row is the camera's local position, and the number after the rows is
        // the field of view.
        Orbit.SetCameraPara(33010005, [[180, 10, 4], [0.5f, 0.2f, 0]], 35, true, false, null, null, null);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), m_world.Camera.Transform.LocalPosition);
        Assert.Equal(35f, m_world.Camera.FieldOfView);
        // A missing second row and a field of view of 0 do not keep the former values: the offset
        // returns to zero and the view to 45.
        Orbit.SetCameraPara(33010005, [[180, 10, 4]], 0, true, false, null, null, null);
        Assert.Equal(Vector3.Zero, m_world.Camera.Transform.LocalPosition);
        Assert.Equal(45f, m_world.Camera.FieldOfView);
    }

    /// <summary>
    /// No step runs between the push and the assertions, so the target and the lock must take
    /// effect inside Push, even with a SmoothTime of 1.
    /// </summary>
    [Fact]
    public void ANewTargetIsInstantAndALockFreezesAtOnce()
    {
        var target = new SceneObject("npc");
        target.Transform.Position = new Vector3(10, 0, 10);
        Orbit.Push(new RPGCamera.CameraSetParam { CameraId = 33010005, Target = target.Transform, Lock = true, SmoothTime = 1 });
        Assert.True(Orbit.LockCamera);
        Assert.Same(target.Transform, Orbit.TargetTrans);
    }

    // The client's views leave the manager's entity field empty; the player view's own entity is the player then.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOpenWorldOrbitIsWrittenAndRestored(bool entityOnTheViewOnly)
    {
        if (entityOnTheViewOnly)
        {
            var views = Game.Entity.ViewEntityManager.Instance!;
            views.Player!.m_entity = views.PlayerEntity;
            views.PlayerEntity = null;
        }
        // The hooks are static and outlive the test, so both are saved here and put back in the
        // finally block even if the assertion fails.
        var saved = CameraNeighbours.LastSceneType;
        var top = CameraNeighbours.TopPanelName;
        CameraNeighbours.LastSceneType = () => Game.Util.GameSceneType.ST_In_MainCity;
        CameraNeighbours.TopPanelName = () => "UILoadingPanel";
        try
        {
            Orbit.SetCameraPara(CameraWorld.Default, [[75.5f, 12, 9]], 0, false, false, null, null, null);
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [90001u, 16u]);
            // The text is the role id, a colon, then yaw, pitch and distance, with a decimal point
            // whatever the value's fraction.
            Assert.Equal("4242:75.5,12,9", SettingsStore.GetString("CameraParamSave"));
        }
        finally
        {
            CameraNeighbours.LastSceneType = saved;
            CameraNeighbours.TopPanelName = top;
        }
    }

    // Stored orbit texts: of this role, of another, without ":" and with a broken number.
    [Theory]
    [InlineData("4242:40,10,6", 40f, 10f, 6f)]
    [InlineData("999:40,10,6", -1f, 20f, 7f)]
    [InlineData("40,10,6", -1f, 20f, 7f)]
    [InlineData("4242:40,x,6", 40f, -2f, 6f)]
    public void AStoredOrbitIsRestoredInTheMainCity(string stored, float yaw, float pitch, float distance)
    {
        SettingsStore.SetString("CameraParamSave", stored);
        // Puts the orbit at values unlike the stored ones, so that a restore shows. The row with
        // "x" for a pitch relies on this: it keeps the -2 set here while yaw and distance are
        // still read.
        Orbit.SetCameraPara(CameraWorld.Default, [[0, -2, 3]], 0, false, false, null, null, null);
        // A map without a camera row of its own restores the stored orbit as the open world does.
        Game.Entity.ViewEntityManager.Instance!.PlayerEntity!.spaceNo = 77;
        Orbit.Reset();
        // A yaw of -1 marks the texts that must be refused. The orbit then shows pitch 20 and
        // distance 7, and the yaw is left unchecked.
        if (yaw >= 0)
        {
            // The yaw is unbounded and may have gone past a full turn, so it is compared modulo
            // 360.
            Assert.Equal(yaw, Orbit.GetCameraParaStr()[0][0] % 360, 2);
            Assert.Equal(pitch, Orbit.Orbit.pitchTarget, 2);
            Assert.Equal(distance, Orbit.GetDesiredDistance(), 2);
        }
        else
        {
            Assert.Equal(pitch, Orbit.Orbit.pitchTarget, 2);
            Assert.Equal(distance, Orbit.GetDesiredDistance(), 2);
        }
    }

    // In the 2.5D view the 2.5D default and every map's default preset take the fixed pitch; others keep theirs.
    [Theory]
    [InlineData(CameraWorld.TwoPointFive, 50f)]
    [InlineData(33010002u, 50f)]
    [InlineData(33010005u, 10f)]
    public void TheTwoPointFiveViewForcesItsPitchOnDefaults(uint id, float pitch)
    {
        // The constants have to be in the table before the view mode is switched, because they
        // supply the 2.5D default id and its pitch of 50.
        m_world.Tables.Write("const_const.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int> { ["25DCameraDefault"] = (int)CameraWorld.TwoPointFive },
            new Dictionary<string, uint>(), new Dictionary<string, string>(),
            new Dictionary<string, float> { ["25DCameraYRotation"] = 50 }, new Dictionary<string, long>(), null, null, null, null,
        });
        Orbit.SetCameraViewMode(2);
        Assert.True(Orbit.Is25DView);
        Assert.True(Orbit.LockMouseY);
        Assert.Equal(CameraWorld.TwoPointFive, Orbit.m_currentCameraId);
        // Preset 33010005 keeps its own pitch of 10, which shows that the fixed pitch depends on
        // the preset pushed and not on the view mode alone.
        Orbit.Push(new RPGCamera.CameraSetParam { CameraId = id });
        Assert.Equal(pitch, Orbit.Orbit.pitchTarget, 3);
        Orbit.SetCameraViewMode(0);
        Assert.False(Orbit.LockMouseY);
    }
}

/*
 * Drives the orbit camera into and out of its close-up state with wheel notches, events and player
 * states, and checks what it sends and changes on the way. The constructor builds a camera world
 * with a close-up preset and constants, lets it settle, then starts recording six outgoing events
 * in m_sent as text, so a test can compare their order and arguments at once. Enter walks the
 * whole way in for the tests that start from the close-up. The event bus and the camera hooks are
 * static, so Dispose puts back what the constructor changed.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class CloseUpTests : IDisposable
{
    private const uint CloseUp = 33010008, Switch = 3001;
    private static readonly Vector2 At = new(500, 500);
    private readonly CameraWorld m_world;
    private readonly List<string> m_sent = new();
    private readonly List<(EventDef, EventDelegate)> m_listeners = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the quality in force
    /// before the body sets it to 2.
    /// </summary>
    private readonly int m_savedShadows = CameraNeighbours.GetShadowQuality();

    public CloseUpTests() : this(missionForSwitch: 0) { }

    private CloseUpTests(uint missionForSwitch)
    {
        // Cameras of earlier tests must not answer this one's events.
        EventMgr.ResetForTests();
        var presets = CameraWorld.DefaultPresets();
        // The 1.2 in the first array is the distance the camera settles at after entering, and 35
        // is the field of view it takes; the entry test checks both.
        presets[CloseUp] = [CloseUp, new List<float[]> { new[] { 180f, 5, 1.2f }, new[] { 0f, 0.15f, 0 } }, 35f, 1.1f, 8u, 0u];
        m_world = new CameraWorld(presets);
        // These constants come back in the assertions: 0.5 is sent as the new minimum on entry,
        // 1.5 is the focus given to the render mode, and the camera leaves once the distance
        // passes 2.
        m_world.Tables.Write("const_const.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(),
            new Dictionary<string, uint> { ["closeUpDefaultCamera"] = CloseUp, ["closeUpOpen"] = Switch },
            new Dictionary<string, string>(),
            new Dictionary<string, float> { ["closeUpOutDistance"] = 2, ["closeUpMinDistance"] = 0.5f, ["focusDepthSelf"] = 1.5f },
            new Dictionary<string, long>(), null, null, null, null,
        });
        SetSwitch(missionForSwitch);
        // A known quality of 2 lets a test tell the restored value from the NoShadow set during
        // the close-up.
        CameraNeighbours.SetShadowQuality(2);
        m_world.WithPlayer();
        m_world.Player.m_currentState = CHARACTER_STATE.CS_IDLE;
        m_world.Step(30);
        // Listening starts after the 30 settling frames, so what the setup sends stays out of
        // m_sent.
        foreach (var id in new[] { EventDef.EVENT_CAMERA_UPDATE_MIN_DISTANCE, EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_SET_CAMERA_PARAM,
                     EventDef.EVENT_CAMERA_RESET_MIN_DISTANCE, EventDef.EVENT_REVERT_CAMERA_PARAM, EventDef.EVENT_UI_HIDE_UI })
        {
            // The loop variable is fresh in each turn, so the closure keeps its own id. Null
            // arguments print like an empty list. The delegate goes into m_listeners because
            // Dispose must hand back the same instance to take it off.
            EventDelegate d = args => m_sent.Add($"{(int)id}[{string.Join(",", args ?? [])}]");
            EventMgr.Instance.RegistListener(id, d);
            m_listeners.Add((id, d));
        }
    }

    private void SetSwitch(uint mission) =>
        m_world.Tables.Keyed("uiConfig_uiVisible.txt", new() { [Switch] = [Switch, mission, 0u, 0u, ""] });

    public void Dispose()
    {
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
        CameraNeighbours.SetShadowQuality(m_savedShadows);
        m_world.Dispose();
        EventMgr.ResetForTests();
    }

    private RPGCamera Orbit => m_world.Orbit;

    /// <summary>
    /// One frame with the wheel turned and no button held: 1 brings the camera 0.5 closer, -1 takes
    /// it 0.5 away.
    /// </summary>
    private void Notch(int sign) => m_world.MouseFrame(At, false, sign);

    // From 7 to the nearest distance 1.4 takes eleven notches and more of 0.5; the last one only clamps.
    private void ZoomToTheMinimum()
    {
        for (int i = 0; i < 12; i++) Notch(1);
        Assert.Equal(1.4f, Orbit.GetDesiredDistance(), 3);
    }

    /// <summary>
    /// Entering needs the minimum distance, then a frame without zoom input, then one more notch
    /// inward. Without the Step between them the last notch would only clamp again.
    /// </summary>
    private void Enter()
    {
        ZoomToTheMinimum();
        m_world.Step();
        Notch(1);
        Assert.True(Orbit.IsInCloseUp);
    }

    [Fact]
    public void APinchInAfterAStillFrameAtTheMinimumEntersInOrder()
    {
        // Eleven notches give 7 - 5.5 = 1.5, still above the minimum of 1.4.
        for (int i = 0; i < 11; i++) Notch(1);
        Assert.False(Orbit.IsPreEnterCloseUp);
        Notch(1);   // reaches the minimum with zoom input: not yet
        Notch(1);
        Assert.False(Orbit.IsInCloseUp);
        Assert.Empty(m_sent);
        m_world.Step();
        Assert.True(Orbit.IsPreEnterCloseUp);
        Notch(1);
        Assert.True(Orbit.IsInCloseUp);
        Assert.Equal(["274[0.5]", "131[UICloseUpPanel]", $"266[{CloseUp}]"], m_sent);
        Assert.Equal(0.5f, Orbit.MinDistance);
        Assert.Equal(CloseUp, Orbit.m_currentCameraId);
        Assert.Equal(0.18f, Orbit.MouseSmoothTime);
        Assert.Equal((RPGCamera.RenderMode03, 1.5f), (CameraNeighbours.LastRenderMode.Mode, CameraNeighbours.LastRenderMode.Focus));
        Assert.Equal(CameraNeighbours.NoShadow, CameraNeighbours.GetShadowQuality());
        m_world.Step(60);
        Assert.Equal(1.2f, Orbit.Orbit.distance, 2);
        Assert.Equal(35f, m_world.Camera.FieldOfView, 3);
    }

    [Fact]
    public void PinchingOutPastTheExitDistanceLeavesAndKeepsTheLens()
    {
        Enter();
        m_world.Step(30);
        m_sent.Clear();
        Notch(-1);   // 1.7
        Assert.True(Orbit.IsInCloseUp);
        Notch(-1);   // 2.2 > 2
        Assert.False(Orbit.IsInCloseUp);
        Assert.False(Orbit.IsPreEnterCloseUp);
        Assert.Equal(["278[]", $"269[{CloseUp},True]", "132[UICloseUpPanel]"], m_sent);
        Assert.Equal(1.4f, Orbit.MinDistance);
        // The notch went to 2.2, but leaving puts the distance at closeUpOutDistance.
        Assert.Equal(2f, Orbit.GetDesiredDistance(), 3);
        Assert.Equal((RPGCamera.RenderModeNormal, -1f), (CameraNeighbours.LastRenderMode.Mode, CameraNeighbours.LastRenderMode.Focus));
        Assert.Equal(2, CameraNeighbours.GetShadowQuality());
        // Reverted keep-only: the close-up preset still names the view and its lens stays.
        Assert.Equal(CloseUp, Orbit.m_currentCameraId);
        m_world.Step(30);
        Assert.Equal(35f, m_world.Camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(CHARACTER_STATE.CS_MOVE)]
    [InlineData(CHARACTER_STATE.CS_DIE)]
    public void LeavingIdleLeavesCloseUpOnce(CHARACTER_STATE state)
    {
        Enter();
        m_sent.Clear();
        m_world.Player.m_currentState = state;
        // Three frames, so that an exit repeated in each frame would show up as extra entries in
        // m_sent.
        m_world.Step(3);
        Assert.False(Orbit.IsInCloseUp);
        Assert.Equal(["278[]", $"269[{CloseUp},True]", "132[UICloseUpPanel]"], m_sent);
    }

    [Fact]
    public void LeavingStillWorksInAFightAndAnExitOutsideDoesNothing()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLOSEUPMODE_EXIT, []);
        Assert.Empty(m_sent);
        Enter();
        // A fight keeps the camera from entering, as the "fight" case below shows, but it must not
        // trap a camera that is already in.
        Orbit.m_Battle = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLOSEUPMODE_EXIT, []);
        Assert.False(Orbit.IsInCloseUp);
        Assert.Contains("278[]", m_sent);
    }

    [Fact]
    public void LeavingInThe25DViewAppliesTheCoveredEntryAgain()
    {
        Enter();
        m_world.Step(5);
        // With this flag the exit goes back to the default preset, where a plain exit keeps the
        // close-up one.
        Orbit.Is25DView = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLOSEUPMODE_EXIT, []);
        Assert.Equal(CameraWorld.Default, Orbit.m_currentCameraId);
        Assert.Equal(2f, Orbit.GetDesiredDistance(), 3);
    }

    public static TheoryData<string> Blocks => new() { "switch off", "fight", "moving", "focus target", "hidden view" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void WhatKeepsTheCameraAtTheMinimum(string block)
    {
        var saved = CameraNeighbours.IsViewVisible;
        try
        {
            switch (block)
            {
                // The constructor has already run with mission 0, so the row is rewritten with 77
                // and the configs are cleared for the new row to count.
                case "switch off": SetSwitch(77); Game.Config.ConfigDataMP.ClearConfigs(); break;
                case "fight": Orbit.m_Battle = true; break;
                case "moving": m_world.Player.m_currentState = CHARACTER_STATE.CS_MOVE; break;
                // A focus target lets the camera go below 1.4, which is why this case skips both
                // checks of the minimum.
                case "focus target": EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [new SceneObject("npc").Transform]); break;
                case "hidden view": CameraNeighbours.IsViewVisible = _ => false; break;
            }
            if (block != "focus target") ZoomToTheMinimum();
            else for (int i = 0; i < 12; i++) Notch(1);
            // The still frame and the notch after it would enter if nothing blocked; the second
            // notch shows that the block holds.
            m_world.Step();
            Notch(1);
            Notch(1);
            Assert.False(Orbit.IsInCloseUp);
            Assert.DoesNotContain(m_sent, s => s.StartsWith("274", StringComparison.Ordinal) || s.StartsWith("131", StringComparison.Ordinal));
            if (block != "focus target") Assert.Equal(1.4f, Orbit.GetDesiredDistance(), 3);
        }
        finally { CameraNeighbours.IsViewVisible = saved; }
    }
}

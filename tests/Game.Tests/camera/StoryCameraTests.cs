/*
 * Checks how a story's camera controller takes over from the player's view: where it puts its
 * start and end cameras, how it turns the player's orbit, and which events make it match the end
 * camera again. Most tests add a player, step 30 frames and then call Story, which builds the
 * story hierarchy and activates it. The controller does its work inside that activation, so the
 * cameras can be read without a further step. One test skips the player to cover the case with no
 * view to copy.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class StoryCameraTests : IDisposable
{
    private readonly CameraWorld m_world = new();
    /// <summary>
    /// Set by Story, so it stays null until a test calls that; Dispose therefore checks for null as
    /// well as for an object already destroyed.
    /// </summary>
    private StoryCameraController? m_story;

    public void Dispose()
    {
        if (m_story != null && EngineObject.IsAlive(m_story)) EngineObject.Destroy(m_story);
        // One more frame lets the world process the destroyed controller before the world itself
        // is disposed.
        m_world.Step();
        m_world.Dispose();
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    // A story root with its start and end cameras; the end camera looks down at 25°.
    private StoryCameraController Story(bool withLookat = true)
    {
        var root = new SceneObject("story");
        // The root stays inactive until the children and the controller are in place, because
        // activation is when the controller looks for its cameras. Activated earlier, it would run
        // before they exist.
        root.Activate(false);
        var list = Child(root.Transform, "CameraP_List");
        Child(list, "CM_Start").Object.Add<VirtualCamera>();
        var end = Child(list, "CM_End");
        end.EulerAngles = new Vector3(25, 0, 0);
        end.Object.Add<VirtualCamera>();
        if (withLookat) Child(list, "End_Lookat").Position = new Vector3(20, 0, 0);
        m_story = root.Add<StoryCameraController>();
        root.Activate(true);
        return m_story;
    }

    [Fact]
    public void TheStartCameraTakesThePlayersViewAndTheEndCameraTheTurnedOrbit()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        var used = m_world.Camera;
        var before = used.Transform.Position;
        var story = Story();
        Assert.Equal(before, story.vcameraStart!.Transform.Position); // taken before the orbit turned
        Assert.Equal(used.FieldOfView, story.vcameraStart.FieldOfView);
        // The 25 is the pitch given to CM_End in Story, carried over to the orbit's target.
        Assert.Equal(25, m_world.Orbit.Orbit.pitchTarget, 3);
        Assert.Equal(used.Transform.Position, story.vcameraEnd!.Transform.Position);
        // The orbit now looks from behind the player toward the end point (+x).
        var look = Vector3.Normalize(new Vector3(used.Transform.Forward.X, 0, used.Transform.Forward.Z));
        // The forward vector is flattened and normalised first, so the 25° pitch does not count.
        // An X above 0.99 allows about 8° of yaw away from +x.
        Assert.True(look.X > 0.99f, $"{look}");
    }

    [Fact]
    public void RefreshesWithinTenFramesRestartTheSettle()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        var story = Story();
        var end = story.vcameraEnd!.Transform;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_UPDATE_ROLE_NAME, []);
        m_world.Step(6);
        end.Position = new Vector3(99, 99, 99);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_POSITION_CHANGED, [m_world.Player.m_id + 1]); // another entity
        // These make 6 + 5 = 11 frames since the role name event, just past the tenth frame at
        // which the settle copies the camera and overwrites the marker position.
        m_world.Step(5);
        Assert.NotEqual(new Vector3(99, 99, 99), end.Position); // the first settle copied at its tenth frame
        end.Position = new Vector3(99, 99, 99);
        // The player's id is sent as text here, and it must still be recognised as the player's.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_POSITION_CHANGED, [m_world.Player.m_id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var copied = end.Position;
        Assert.NotEqual(new Vector3(99, 99, 99), copied); // matched at once
        end.Position = new Vector3(99, 99, 99);
        // The marker survives nine frames and is gone after eleven, so this event started a
        // ten-frame count of its own besides matching at once.
        m_world.Step(9);
        Assert.Equal(new Vector3(99, 99, 99), end.Position);
        m_world.Step(2);
        Assert.Equal(m_world.Camera.Transform.Position, end.Position);
    }

    [Fact]
    public void WithoutAPlayerViewTheControllerFindsNoCameras()
    {
        var story = Story();
        Assert.Null(story.vcameraEnd);
        // With no end camera the refresh must return without starting its settle routine, which
        // leaves the enumerator null.
        story.RefreshEndCamera();
        Assert.Null(story.enumerator);
    }

    [Fact]
    public void AMissingLookatKeepsTheYawAndTakesThePitch()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        // Read before Story runs, because activating the controller is what changes the orbit's
        // targets.
        float yaw = m_world.Orbit.Orbit.yawTarget;
        Story(withLookat: false);
        Assert.Equal(yaw, m_world.Orbit.Orbit.yawTarget, 3);
        Assert.Equal(25, m_world.Orbit.Orbit.pitchTarget, 3);
    }
}

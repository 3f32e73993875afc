using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

/// <summary>
/// What scripts, tables and stored settings may hand the orbit camera wrongly: each is one logged line, and the
/// camera goes on following the player behind the preset it had.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CameraBadInputTests : IDisposable
{
    private readonly CameraWorld m_world = new();

    public void Dispose()
    {
        SettingsStore.Remove("CameraParamSave");
        m_world.Dispose();
    }

    [Theory]
    [InlineData("push", "33019999", "preset 33019999 has no orbit values")]
    [InlineData("push", "12ab", "preset id \"12ab\" is not a number")]
    [InlineData("push", "-5", "preset id \"-5\" is not a number")]
    [InlineData("push", "4294967296", "preset id \"4294967296\" is not a number")]
    [InlineData("revert", "33010077", "revert of preset 33010077")]
    [InlineData("stored", "4242:40,x,6", "stored orbit value \"x\" is not a number")]
    public void ABadInputIsOneLineAndTheCameraGoesOn(string kind, string value, string line)
    {
        m_world.WithPlayer();
        m_world.Step(60);
        var orbit = m_world.Orbit;
        using var log = m_world.Host.LogCapture;
        switch (kind)
        {
            case "push":
                object id = uint.TryParse(value, out var n) ? n : value;
                EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, [id]);
                break;
            case "revert":
                EventMgr.Instance.SendEvent(EventDef.EVENT_REVERT_CAMERA_PARAM, [uint.Parse(value)]);
                break;
            case "stored":
                SettingsStore.SetString("CameraParamSave", value);
                // A map without a camera row of its own restores the stored orbit as the open world does.
                Game.Entity.ViewEntityManager.Instance!.PlayerEntity!.spaceNo = 77;
                orbit.Reset();
                break;
        }
        var said = log.Entries.Where(e => e.Message.StartsWith("camera:", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(said.Count == 1 && said[0].Contains(line, StringComparison.Ordinal), "the camera said: " + string.Join(" | ", said));
        // Still behind the player at the default preset's pitch and distance as it walks.
        m_world.Step(60);
        var player = m_world.Player.Transform;
        for (int i = 0; i < 30; i++)
        {
            player.Position += new Vector3(0.1f, 0, 0);
            m_world.Step();
        }
        var o = orbit.Orbit;
        var expected = CameraWorld.Expected(orbit.Pivot, o.yaw, o.pitch, o.distance);
        Assert.True(Vector3.Distance(expected, m_world.RigRoot.Position) < 0.01f, $"the rig at {m_world.RigRoot.Position}, expected {expected}");
        Assert.Equal(20f, o.pitch, 1);
        Assert.Equal(kind == "stored" ? 6f : 7f, o.distance, 1);
    }
}

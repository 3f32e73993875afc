/*
 * Checks the free camera that holds an offset from a target and changes it by swipe and pinch.
 * Make builds the world, an optional stored offset and the controller, then sends the mode event
 * that hands over the target; a test calls it first. Tests then write rotate or zoomDis, run a
 * step and read the offset's length and pitch, since the node's position is the look-at point plus
 * that offset. The offset also passes through the settings store, which Dispose clears for the
 * next test.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class ScaleAndRotateCameraTests : IDisposable
{
    private CameraWorld? m_world;
    private CameraScaleAndRotateController m_camera = null!;
    private Transform m_target = null!;

    private void Make(bool presetOne = true, string? stored = null)
    {
        var presets = CameraWorld.DefaultPresets();
        // Preset one carries the offset (0, 4, 3), whose length is exactly 5; the zoom and pitch
        // numbers below build on it.
        if (presetOne) presets[1] = CameraWorld.Preset(1, 0, 4, 3, 0);
        m_world = new CameraWorld(presets);
        // The setting has to be written before the controller exists, so that its start offset can
        // come from it.
        if (stored != null) SettingsStore.SetString(CameraScaleAndRotateBase.OffsetSetting, stored);
        m_target = new SceneObject("player").Transform;
        m_camera = new SceneObject("free camera").Add<CameraScaleAndRotateController>();
        m_camera.swipeSensibility = m_camera.pinchSensibility = 10;
        m_camera.rotateXRange = new Vector2(10, 60);
        m_camera.zoomDsRange = new Vector2(1, 20);
        m_world.Step();
        EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_MODE, [3, m_target]); // as the scene manager sends it
        m_world.Step();
    }

    public void Dispose()
    {
        // m_camera is still null if Make was not reached.
        if (m_camera != null) m_camera.Enabled = false;
        SettingsStore.Remove(CameraScaleAndRotateBase.OffsetSetting);
        m_world?.Dispose();
    }

    /// <summary>
    /// The camera looks at a point 1.5 above the target's origin, not at the origin.
    /// </summary>
    private Vector3 LookAt => m_target.Position + new Vector3(0, 1.5f, 0);

    /// <summary>
    /// The offset's angle above the horizontal: for (0, 4, 3) it is asin(4 / 5), about 53.13
    /// degrees.
    /// </summary>
    private static float Pitch(Vector3 offset) => MathF.Asin(offset.Y / offset.Length()) * 180 / MathF.PI;

    [Fact]
    public void FreeModeKeepsTheNodeAtPresetOnesOffsetLookingAtThePoint()
    {
        Make();
        Assert.Equal(new Vector3(0, 4, 3), m_camera.offsetFromTartget);
        Assert.True(Vector3.Distance(LookAt + new Vector3(0, 4, 3), m_camera.Transform.Position) < 1e-4f);
        // Moving the target must carry the camera along with an unchanged offset.
        m_target.Position = new Vector3(10, 0, 5);
        m_world!.Step();
        Assert.True(Vector3.Distance(LookAt + new Vector3(0, 4, 3), m_camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void APitchStepLeavingTheRangeIsUndoneWholeAndYawIsUnlimited()
    {
        Make(); // pitch of (0, 4, 3): 53.1°
        m_camera.rotate = new Vector2(0, -10); // would raise it to 63.1°
        m_world!.Step();
        Assert.Equal(53.13f, Pitch(m_camera.offsetFromTartget), 1);
        m_camera.rotate = new Vector2(0, 5); // lowers it to 48.1°
        m_world.Step();
        Assert.Equal(48.13f, Pitch(m_camera.offsetFromTartget), 1);
        for (int i = 0; i < 10; i++)
        {
            // If the small vertical part counted too, ten steps would lower the pitch by 10
            // degrees to about 38.
            m_camera.rotate = new Vector2(100, 1);
            m_world.Step();
        }
        Assert.Equal(48.13f, Pitch(m_camera.offsetFromTartget), 1); // mostly sideways: yaw alone, ten times round
        Assert.Equal(5, m_camera.offsetFromTartget.Length(), 3);
    }

    /// <summary>
    /// zoomDis is subtracted from the length and the result must lie within 1 to 20. From 5, a step
    /// of 4.5 is dropped and a step of 3 gives 2; from 2, a step of -19 is dropped too, so the
    /// length does not stop at a limit.
    /// </summary>
    [Fact]
    public void AZoomOutsideTheRangeIsDroppedNotClamped()
    {
        Make();
        m_camera.zoomDis = 4.5f; // would leave 0.5
        m_world!.Step();
        Assert.Equal(5, m_camera.offsetFromTartget.Length(), 3);
        m_camera.zoomDis = 3;
        m_world.Step();
        Assert.Equal(2, m_camera.offsetFromTartget.Length(), 3);
        m_camera.zoomDis = -19; // would reach 21
        m_world.Step();
        Assert.Equal(2, m_camera.offsetFromTartget.Length(), 3);
    }

    [Fact]
    public void TheOffsetIsStoredWithOneDecimalAndReadBackNextTime()
    {
        Make();
        m_camera.offsetFromTartget = new Vector3(1.26f, 5.04f, -2.5f);
        // This event makes the controller write its offset, so no step is needed before reading
        // the setting.
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, []);
        Assert.Equal("(1.3, 5.0, -2.5)", SettingsStore.GetString(CameraScaleAndRotateBase.OffsetSetting, ""));
    }

    /// <summary>
    /// Text that cannot be read as three numbers counts as no setting, even with the right brackets
    /// and commas, as in "(x, y, z)". The fallback is then (0, 4, 3) if preset one exists, else (0,
    /// 8, 6).
    /// </summary>
    [Theory]
    [InlineData(true, "(2.0, 6.0, 1.5)", 2, 6, 1.5f)]
    [InlineData(true, "two, six", 0, 4, 3)]
    [InlineData(false, "(x, y, z)", 0, 8, 6)]
    [InlineData(false, null, 0, 8, 6)]
    public void TheStartOffsetComesFromTheSettingElsePresetOneElseTheBuiltIn(bool presetOne, string? stored, float x, float y, float z)
    {
        Make(presetOne, stored);
        Assert.Equal(new Vector3(x, y, z), m_camera.offsetFromTartget);
    }
}

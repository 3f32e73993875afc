/*
 * Runs small Lua chunks against the camera types under the CS table and checks the values that
 * come back in C#. The first two tests need just the Lua environment, while the orbit test also
 * builds a camera world with a player, since its record is read from a live orbit.
 */
using Game.Cameras;
using Ravel;

namespace Game.Tests.Cameras;

/// <summary>What the scripts do with the cameras: make a preset request and read the render-target record.</summary>
public sealed class CameraScriptTests : IDisposable
{
    private readonly LuaEnv m_env = new();

    public void Dispose() => m_env.Dispose();

    [Fact]
    public void AScriptFillsAPresetRequest()
    {
        var r = m_env.DoString("""
            local p = CS.RPGCamera.CameraSetParam()
            p.CameraId = 33010005
            p.SmoothTime = -1
            p.BigAngle = true
            p.YAngle = 10
            return p
            """)!;
        var p = Assert.IsType<RPGCamera.CameraSetParam>(r[0]);
        Assert.Equal((33010005u, -1f, true, (float?)10f), (p.CameraId, p.SmoothTime, p.BigAngle, p.YAngle));
        // A field the script leaves out stays null, so it can be told from one set to zero.
        Assert.Null(p.Distance);
    }

    [Fact]
    public void AScriptCopiesARenderTargetRecord()
    {
        var r = m_env.DoString("""
            local d = CS.CameraRTData()
            d.scale2D = 0.5
            d.compat3D = true
            local c = CS.CameraRTData.CopyFrom(d)
            return c.scale2D, c.compat3D
            """)!;
        Assert.Equal(0.5, Convert.ToDouble(r[0]), 5);
        Assert.Equal(false, r[1]);
    }

    [Fact]
    public void AScriptReadsTheCurrentOrbitRecordByIndex()
    {
        using var world = new CameraWorld().WithPlayer();
        world.Step(3);
        m_env.Global.Set("orbit", world.Orbit);
        // C# arrays keep their zero-based index in Lua, and # gives their full length, here one
        // record of three values.
        var r = m_env.DoString("""
            local rec = orbit:GetCameraParaStr()
            return #rec, #rec[0], rec[0][1], rec[0][2]
            """)!;
        var expected = world.Orbit.GetCameraParaStr()[0];
        Assert.Equal(1L, r[0]);
        Assert.Equal(3L, r[1]);
        Assert.Equal(expected[1], Convert.ToSingle(r[2]), 3);
        Assert.Equal(expected[2], Convert.ToSingle(r[3]), 3);
        // Two empty records would also compare equal, so the distance must be above zero.
        Assert.True(expected[2] > 0, "the desired distance is read from the live orbit");
    }
}

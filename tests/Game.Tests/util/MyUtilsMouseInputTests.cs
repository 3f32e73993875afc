/*
 * Checks that the mouse queries answer from the headless host's scripted driver, both when called
 * directly and through the Lua bridge. Each test moves the scripted mouse, steps the host so that
 * a frame reads the driver, and only then compares positions. The host is created per test and
 * disposed after it.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

/// <summary>The mouse queries read the host's input, here the headless host's scripted driver.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MyUtilsMouseInputTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HostConfig { WindowWidth = 1280, WindowHeight = 720, InlineWorkers = true });

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(100f, 200f, true)]
    [InlineData(1280f, 720f, true)]
    [InlineData(1281f, 200f, false)]
    public void TheMousePositionAndItsCanvasPointFollowTheDriver(float x, float y, bool inside)
    {
        var canvas = UiRect.CreateObject("Canvas").Object.Add<Canvas>();
        m_host.ScriptedInput.MoveMouse(new Vector2(x, y));
        Assert.Equal(Vector2.Zero, MyUtils.MousePosition()); // not before the next frame reads the driver
        m_host.Step();

        Assert.Equal(new Vector2(x, y), MyUtils.MousePosition());
        // Subtracting half of the 1280 by 720 window puts the origin at the centre: (100, 200)
        // becomes (-540, -160, 0). The far corner (1280, 720) still counts as inside, while x =
        // 1281 yields the zero vector.
        Assert.Equal(inside ? new Vector3(x - 640, y - 360, 0) : Vector3.Zero, MyUtils.GetMouseRectPosition(canvas));
    }

    [Fact]
    public void ScriptsReadTheSamePosition()
    {
        using var env = new Ravel.LuaEnv();
        m_host.ScriptedInput.MoveMouse(new Vector2(33, 44));
        m_host.Step();
        var r = env.DoString("local p = CS.MyUtils.MousePosition:Invoke() return p.X, p.Y")!;
        Assert.Equal((33.0, 44.0), (Convert.ToDouble(r[0]), Convert.ToDouble(r[1])));
    }
}

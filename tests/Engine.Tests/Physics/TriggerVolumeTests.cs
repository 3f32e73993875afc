using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class TriggerVolumeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void MoversEnterStayAndLeaveATurnedScaledBox()
    {
        var boxObj = new SceneObject("box");
        boxObj.Transform.Position = new Vector3(10, 0, 0);
        boxObj.Transform.EulerAngles = new Vector3(0, 45, 0);
        boxObj.Transform.LocalScale = new Vector3(4, 2, 1);
        var box = boxObj.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.5f, 0);
        var volume = boxObj.Add<TriggerVolume>();
        var seen = new List<string>();
        volume.Entered += c => seen.Add("enter " + c.Object.Name);
        volume.Stayed += c => seen.Add("stay " + c.Object.Name);
        volume.Exited += c => seen.Add("exit " + c.Object.Name);
        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(0, 1, 0);
        var mover = walker.Add<CharacterMover>();
        mover.Radius = 0.3f;
        m_host.Step();
        Assert.Empty(seen);
        // Along the box's long axis (turned 45°), 1.5 units from its centre: inside only because it is turned;
        // the same distance across it is outside.
        walker.Transform.Position = new Vector3(10 + 1.06f, 1, -1.06f);
        m_host.Step(2);
        Assert.Equal(["enter walker", "stay walker"], seen);
        walker.Transform.Position = new Vector3(10 + 1.06f, 1, 1.06f);
        m_host.Step();
        Assert.Equal("exit walker", seen[^1]);
        walker.Transform.Position = new Vector3(10, 1, 0);
        m_host.Step();
        EngineObject.Destroy(walker);
        m_host.Step(3);
        // Destroyed at the end of its frame, the mover leaves without an exit.
        Assert.Equal(["enter walker", "stay walker", "exit walker", "enter walker", "stay walker"], seen);
    }
    /// <summary>
    /// A sphere of radius 2 on an object scaled by 1.5 reaches 3 units; a capsule of radius 0.5 touches it while its
    /// axis is within 3.5 of the centre, at any height along the axis.
    /// </summary>
    [Theory]
    [InlineData(3.49f, 1f, true)]
    [InlineData(3.51f, 1f, false)]
    [InlineData(0f, 4.4f, true)]
    [InlineData(0f, 6.6f, false)]
    public void AMoverTouchingAScaledSphereIsInside(float dx, float y, bool inside)
    {
        var obj = new SceneObject("sphere");
        obj.Transform.Position = new Vector3(-5, 1, 7);
        obj.Transform.LocalScale = new Vector3(1.5f);
        var sphere = obj.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 2;
        var volume = obj.Add<TriggerVolume>();
        var seen = new List<string>();
        volume.Entered += c => seen.Add("enter");
        volume.Exited += c => seen.Add("exit");
        var walker = new SceneObject("walker");
        var mover = walker.Add<CharacterMover>();
        mover.Radius = 0.5f;
        mover.Height = 2;
        walker.Transform.Position = new Vector3(-5 + dx, y, 7);
        m_host.Step();
        Assert.Equal(inside ? ["enter"] : [], seen);
        walker.Transform.Position = new Vector3(20, 0, 0);
        m_host.Step();
        Assert.Equal(inside ? ["enter", "exit"] : [], seen);
    }
}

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
}

using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Tools;

/// <summary>The navigation test's keyboard mover: the named axes along the main camera's flattened right and forward.</summary>
public sealed class NavController : Behaviour
{
    public CharacterMover? m_characterController;
    public float m_speed = 6;

    protected override void OnStart() => m_characterController ??= Object.Get<CharacterMover>();

    protected override void OnUpdate()
    {
        if (MainCamera.Instance is not { } cam || m_characterController == null) return;
        var t = cam.Transform;
        var dir = t.Right * Input.Axis("Horizontal") + t.Forward * Input.Axis("Vertical");
        dir.Y = 0;
        m_characterController.Move(dir * m_speed * GameTime.FixedDelta);
    }
}

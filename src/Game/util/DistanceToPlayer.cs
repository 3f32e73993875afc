using Engine;

namespace Game.Util;

/// <summary>Keeps the horizontal distance from its object to the player view, each frame.</summary>
public sealed class DistanceToPlayer : Behaviour
{
    public float m_distance;

    protected override void OnUpdate()
    {
        var player = MyUtils.PlayerViewPosition();
        if (player == null) return;
        var d = Transform.Position - player.Value;
        d.Y = 0;
        m_distance = d.Length();
    }
}

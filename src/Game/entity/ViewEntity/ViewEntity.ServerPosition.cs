using System.Numerics;

namespace Game.Entity;

// Stands in for the view's side of a server-set player position: the view clears the flag once it is there.
public partial class ViewEntity
{
    private const float ServerPositionReach = 0.3f;

    /// <summary>Clears the player's <c>ServerSetPosition</c> once the model is within 0.3 units (horizontally) of the server's position.</summary>
    public void CheckServerSetPosition(Vector3 modelPosition)
    {
        if (m_entity is not { ServerSetPosition: true } entity || !entity.isPlayer()) return;
        var d = new Vector2(entity.position.X - modelPosition.X, entity.position.Z - modelPosition.Z);
        if (d.Length() < ServerPositionReach) entity.ServerSetPosition = false;
    }

    /// <summary>Puts the model at the entity's position directly; the player's view is then where the server set it.</summary>
    public void ApplyServerPosition()
    {
        if (m_entity == null) return;
        Transform.Position = m_entity.position;
        if (m_entity.isPlayer()) m_entity.ServerSetPosition = false;
    }
}

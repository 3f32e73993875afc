namespace Game.Entity;

// Stands in for the flying player's vertical motion: only the owner it serves.
public class FlyMoveController
{
    public readonly ViewAvatar? m_ownerAvatar;
    public bool m_active;

    public FlyMoveController(ViewAvatar? owner) => m_ownerAvatar = owner;
}

namespace Game.Entity;

// Taking the avatar out of the rays and putting it back, while it stays drawn.
public partial class ViewAvatar
{
    /// <summary>Keeps the avatar drawn but out of the rays (its parts on the ignore-raycast layer), or puts it back.</summary>
    public void ChangeLayerToVisibleButNoCollision(bool setToVisibleButNoCollisionLayer)
    {
        m_setToVisibleButNoCollisionLayer = setToVisibleButNoCollisionLayer;
        SetVisibility();
    }
}

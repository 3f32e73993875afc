namespace Game.Entity;

/// <summary>The view of a player entity; one of them is the local player.</summary>
public partial class ViewAvatar : ViewEntity
{
    public byte LastFollowRideFlag;

    public virtual void SetFollowRideFlag(byte ride) => LastFollowRideFlag = ride;

    /// <summary>The model came into a camera's view (from <see cref="RenderingState"/>); nothing reacts to it yet.</summary>
    public virtual void OnModelBecameVisible() { }

    /// <summary>No level of the model is drawn any more; nothing reacts to it yet.</summary>
    public virtual void OnModelBecameInvisible() { }
}

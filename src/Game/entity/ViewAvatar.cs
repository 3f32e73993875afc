namespace Game.Entity;

/// <summary>The view of a player entity; one of them is the local player.</summary>
public partial class ViewAvatar : ViewEntity
{
    public byte LastFollowRideFlag;

    public virtual void SetFollowRideFlag(byte ride) => LastFollowRideFlag = ride;
}

namespace Game.Entity;

// The jump the scripts start: it only begins from the ground.
public partial class ViewEntity
{
    /// <summary>0 on the ground; 1 once a jump has been asked for.</summary>
    public int jumpState;

    public void OnJump()
    {
        if (jumpState == 0) jumpState = 1;
    }
}

namespace Game.Entity;

// STUB: placeholder bodies of the team, capture and gathering listeners, so that the listener table can name them.
// The team and capture files replace this whole file; every body here does nothing.
public partial class ViewAvatar
{
    /// <summary>Stub: a player joined the team.</summary>
    public void OnJoinTeam(object[] args) { }

    /// <summary>Stub: a player left the team.</summary>
    public void OnLeaveTeam(object[] args) { }

    /// <summary>Stub: the team's auto-match state changed.</summary>
    public void OnHandleTeamAutoMatch(object[] args) { }

    /// <summary>Stub: a capture action starts.</summary>
    public void OnHandleDoCaptureAction(object[] args) { }

    /// <summary>Stub: the capture effect on a target.</summary>
    public void OnHandleCreateCaptureEffect(object[] args) { }

    /// <summary>Stub: the player entered or left a gatherable's range.</summary>
    public void OnEnterCollection(object[] args) { }

    /// <summary>Stub: the player entered or left a reiki point.</summary>
    public void OnHandleEnterReikiPoint(object[] args) { }

    /// <summary>Stub: a target was caught by someone.</summary>
    public void OnHandleTargetBeCaught(object[] args) { }
}

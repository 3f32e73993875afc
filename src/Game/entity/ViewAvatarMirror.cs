using Game.Net;

namespace Game.Entity;

/// <summary>
/// The view of a player mirror: a player view whose team is its host's and whose host is the player it copies. Its
/// set-up is the player view's.
/// </summary>
public class ViewAvatarMirror : ViewAvatar
{
    public override ulong TeamId => m_entity is AvatarMirror mirror ? mirror.hostTeamId : 0;

    public int GetHostID() => m_hostId;
}

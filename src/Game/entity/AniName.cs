using Engine;

namespace Game.Entity;

// Stands in for the avatar's animation state names: only the idle state the model copies play.
public static class AniName
{
    public const string idleNormal = "idle01";
    public static readonly int idleNormalHash = Animator.StringToHash(idleNormal);
}

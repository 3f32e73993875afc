using Engine;

namespace Game.Entity;

/// <summary>A marker component of animated props; it has no behaviour of its own.</summary>
public sealed class AnimatorAction : Behaviour
{
}

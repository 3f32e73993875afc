using Engine;

namespace Game.Entity;

/// <summary>Restarts the clip on layer 0 at <see cref="normalizedTime"/> and speed <see cref="speed"/> each time its object is enabled.</summary>
public sealed class AnimationController : Behaviour
{
    public float normalizedTime;
    public float speed = 1;

    protected override void OnEnabled()
    {
        var ani = Object.Get<Animator>();
        if (ani == null || ani.Controller == null) return;
        ani.Speed = speed;
        ani.Play(ani.Current(0).NameHash, 0, normalizedTime);
    }
}

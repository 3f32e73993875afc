using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Features;

/// <summary>An object that bounces once in place where it is put, and counts as settled when the jump has ended; it picks nothing up.</summary>
public sealed class DropItem : Behaviour
{
    public const float JumpPower = 2, JumpTime = 0.8f;

    public int deltaHp;
    public Tween? tween;
    public bool valid;

    /// <summary>Puts the object at <paramref name="pos"/>, reads the action's number and jumps once in place.</summary>
    public void Init(string? action, Vector3 pos)
    {
        valid = false;
        Transform.Position = pos;
        deltaHp = int.TryParse(action, NumberStyles.Integer, CultureInfo.InvariantCulture, out int hp) ? hp : 0;
        tween?.Stop();
        // One jump of the given height: up and down along a parabola over the jump's time.
        tween = Tweens.Run(this, JumpTime, t =>
        {
            if (IsAlive(this)) Transform.Position = pos + new Vector3(0, JumpPower * 4 * t * (1 - t), 0);
        }).SetEase(Ease.Linear);
        tween.OnDone = () =>
        {
            if (!IsAlive(this)) return;
            valid = true;
            Transform.Position = pos;
        };
    }
}

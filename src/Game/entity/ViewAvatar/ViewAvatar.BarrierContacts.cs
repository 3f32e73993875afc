using Engine;

namespace Game.Entity;

// The local player's capsule touching an air wall makes the wall ripple where it was touched.
public partial class ViewAvatar
{
    protected override void OnMoverHit(in MoverHit hit)
    {
        base.OnMoverHit(hit);
        if (!isPlayer || hit.Collider is not { } c || !EngineObject.IsAlive(c)) return;
        var o = c.Object;
        if (o.Layer != ViewBarrier.BarrierLayer) return;
        o.FindInAncestors<ViewBarrier>()?.OnPlayerHit(hit.Point, hit.Normal, this);
    }
}

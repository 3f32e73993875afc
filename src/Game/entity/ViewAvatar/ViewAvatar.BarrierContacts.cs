using Engine;

namespace Game.Entity;

// The local player's capsule touching an air wall makes the wall ripple where it was touched; running into a home
// building's barrier shows its wall-hit effect on that side.
public partial class ViewAvatar
{
    protected override void OnMoverHit(in MoverHit hit)
    {
        base.OnMoverHit(hit);
        if (!isPlayer || hit.Collider is not { } c || !EngineObject.IsAlive(c)) return;
        var o = c.Object;
        if (o.Layer == (int)Util.LayerName.Obstacle && o.Get<Features.HomeBuildingBarrier>() is { } home)
        {
            home.OnPlayerHit(hit.Point, Transform.Position.Y);
            return;
        }
        if (o.Layer != ViewBarrier.BarrierLayer) return;
        o.FindInAncestors<ViewBarrier>()?.OnPlayerHit(hit.Point, hit.Normal, this);
    }
}

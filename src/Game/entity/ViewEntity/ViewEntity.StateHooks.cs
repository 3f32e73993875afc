using System.Numerics;
using Engine;

namespace Game.Entity;

// What the idle, move and fall states ask of every view beyond its position and animation.
public partial class ViewEntity
{
    /// <summary>The player's own skill pause frame holds: the stick walk waits.</summary>
    public bool m_isSelfInSkillPauseFrame;

    /// <summary>Real time since start-up when the current shape-shift began.</summary>
    public float m_transformationStartTime;

    /// <summary>The pool the view's effects return to.</summary>
    public Core.ObjectPoolManager.PoolType m_poolType = Core.ObjectPoolManager.PoolType.NoPool;

    /// <summary>A client-only NPC (no server entity drives it).</summary>
    public bool m_isClientEnityNPC;

    /// <summary>Asks to ride; only the player's view can.</summary>
    public virtual bool EnterRiding(bool showTip) => false;

    /// <summary>Asks to fly; only the player's view can.</summary>
    public virtual bool EnterFlying(bool showTip, bool hasCharging) => false;

    /// <summary>Leaves the ride; only the player's view rides.</summary>
    public virtual void ExitRiding() { }

    // Stands in for breaking the player's captain follow and automatic combat: the view keeps no such routine yet.
    public virtual void BreakFollowAndAutoCombat() { }

    private static readonly RayHit[] s_directMoveHits = new RayHit[8];

    /// <summary>A move without the controller's own collision: it stops short of anything on the collision layers.</summary>
    public void DirectMove(Vector3 dir, float distance)
    {
        var mover = m_characterController;
        if (mover == null || dir == Vector3.Zero || distance <= 0) return;
        float s = mover.SkinWidth;
        var p = Transform.Position;
        // The view's own capsule is no obstacle: the ray starts a skin width behind it and would meet it when the
        // centre has just been shifted.
        var hits = s_directMoveHits;
        int n = Physics.CastRayAll(new Ray(p - dir * s, dir), hits, s + distance + 0.01f, NavCollisionLayer, QueryTriggerInteraction.Ignore);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
            if (hits[i].Object != Object && hits[i].Distance < nearest) nearest = hits[i].Distance;
        if (nearest < float.PositiveInfinity) distance = nearest - (s + 0.01f);
        if (distance <= 0) return;
        Transform.Position = p + dir * distance;
        CheckServerSetPosition(Transform.Position);
    }
}

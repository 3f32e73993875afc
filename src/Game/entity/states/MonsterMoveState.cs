/*
 * Shows a server-driven run by setting two animator bools each step, and on leaving clears them
 * and settles the view on its server position and heading.
 */
using System.Numerics;

namespace Game.Entity;

/// <summary>The move state of monster-AI views, whose positions come from the server; animator bools pick the run.</summary>
public class MonsterMoveState : MoveState
{
    /// <summary>
    /// Gap in world units, measured without height, up to which Exit leaves the position alone.
    /// </summary>
    private const float SnapBeyond = 0.3f;

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        var owner = m_owner;
        if (owner?.Animator is not { } ani) return;
        m_stateInfo = ani.Current(0);
        m_nextStateInfo = ani.Next(0);
        // Pets use the fight run even in peace.
        bool fight = owner.IsInFight || owner.m_entity?.moveAni == 2 || owner is ViewPet;
        owner.SetAnimatorParam(AnimParameter.RunFight, fight);
        owner.SetAnimatorParam(AnimParameter.RunNormal, !fight);
    }

    public override void Exit(CharacterAI ai)
    {
        var owner = m_owner;
        owner?.SetAnimatorParam(AnimParameter.RunNormal, false);
        owner?.SetAnimatorParam(AnimParameter.RunFight, false);
        base.Exit(ai);
        if (owner == null) return;
        var p = owner.Transform.Position;
        var dest = owner.m_destPosition;
        // Offsets of 0.2 and 0.2 give about 0.28 and stay; 0.3 and 0.1 give about 0.32 and snap,
        // height included.
        if (!owner.m_isClientEnityNPC && new Vector2(p.X - dest.X, p.Z - dest.Z).Length() > SnapBeyond) owner.Transform.Position = dest;
        owner.ClearRotateTween();
        if (!owner.m_isClientEnityNPC) owner.Transform.EulerAngles = owner.m_destHeading;
    }
}

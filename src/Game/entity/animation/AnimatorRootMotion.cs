/*
 * Moves the model by its clip's motion while a state plays. Entering stamps the state's hash into
 * an animator parameter, looks up the view entity and the mover, clears the flags and switches
 * root motion on. An update then either ends the travel by setting isCollisioned or isReachTarget,
 * or applies the frame's delta. Leaving switches root motion off and calls BreakShiftSkill, but
 * only if the stamp still matches this state.
 */
using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// Lets a dash state move the model by the clip's own motion until it meets a wall at its sides or passes (or
/// reaches) the dash target.
/// </summary>
public sealed class AnimatorRootMotion : StateBehaviour
{
    public bool ignoreCollision;
    public ViewEntity? viewEntity;
    public CharacterMover? cc;
    public bool isCollisioned;
    public bool isReachTarget;
    public Vector3 firstOffset;
    public Vector3 currentOffset;
    public float sqrMagnitudeRange = 0.01f;
    public bool firstSet;
    public int rootMotionParamHash;
    private int m_stateHash;

    private int ParamHash => rootMotionParamHash != 0 ? rootMotionParamHash : rootMotionParamHash = AnimHash.Of("RootMotionHash");

    public override void OnStateEnter(Animator animator, StateStatus state)
    {
        m_stateHash = state.NameHash;
        // A float cannot hold every 32-bit hash exactly, so the exit test casts m_stateHash the
        // same way for the two to compare equal.
        animator.Params.Set(ParamHash, (float)state.NameHash);
        viewEntity = animator.Object.Get<ViewEntity>();
        cc = animator.Object.Get<CharacterMover>();
        isCollisioned = isReachTarget = firstSet = false;
        animator.RootMotion = true;
    }

    public override void OnStateUpdate(Animator animator, StateStatus state)
    {
        // Either flag stays set until the next entry, so no further delta is applied in this
        // state.
        if (isCollisioned || isReachTarget) return;
        if (!ignoreCollision && cc != null && (cc.Contacts & MoveContacts.Sides) != 0)
        {
            isCollisioned = true;
            return;
        }
        if (viewEntity?.ShiftTargetPosition is { } aim)
        {
            var at = animator.Transform.Position;
            var offset = new Vector3(aim.X - at.X, 0, aim.Z - at.Z);
            if (!firstSet)
            {
                firstOffset = offset;
                firstSet = true;
            }
            currentOffset = offset;
            // With a first X offset of 3, an offset of -0.2 counts as passed, so a step that jumps
            // over the target still ends the travel. The range is squared: 0.01 means within 0.1
            // units, height ignored.
            if (Passed(firstOffset.X, offset.X) || Passed(firstOffset.Z, offset.Z) || offset.LengthSquared() <= sqrMagnitudeRange)
            {
                isReachTarget = true;
                return;
            }
        }
        var delta = animator.WorldDeltaPosition;
        if (delta == Vector3.Zero) return;
        if (cc != null && EngineObject.IsAlive(cc)) cc.Move(delta);
        else animator.Transform.Position += delta;
    }

    /// <summary>
    /// An axis whose first offset is 0 never counts as passed.
    /// </summary>
    private static bool Passed(float first, float now) => first > 0 ? now < 0 : first < 0 && now > 0;

    public override void OnStateExit(Animator animator, StateStatus state)
    {
        // Only while no other root-motion state has started since this one.
        if (animator.Params.Float(ParamHash) != (float)m_stateHash) return;
        animator.RootMotion = false;
        viewEntity?.BreakShiftSkill(false);
    }
}

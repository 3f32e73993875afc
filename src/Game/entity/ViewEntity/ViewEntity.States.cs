using Engine;


namespace Game.Entity;

// The view's character AI and the hooks its states call.
public partial class ViewEntity
{
    public CharacterAI? m_characterAI;

    /// <summary>The state last reported by the view's AI; none until the first entry.</summary>
    public CHARACTER_STATE m_currentState = CHARACTER_STATE.CS_NONE;

    /// <summary>Blocks every view's fixed-step update of its AI (cut-scenes, loading).</summary>
    public static bool m_updateBlock;

    /// <summary>The state set the player's conflict checks read; the local player's view answers the avatar's own set.</summary>
    public virtual StateData ConflictCheckState => FullState;

    /// <summary>The hook every entered state reports to, with the state's kind and its parameter.</summary>
    public virtual void ChangeState(CHARACTER_STATE cur, object? param) => m_currentState = cur;

    /// <summary>Steps the AI once per fixed step.</summary>
    protected void UpdateCharacterAI()
    {
        if (!m_updateBlock) m_characterAI?.Update();
    }

    private static readonly CHARACTER_STATE[] s_idleExceptions =
        [CHARACTER_STATE.CS_RIDING, CHARACTER_STATE.CS_FLY, CHARACTER_STATE.CS_DROP, CHARACTER_STATE.CS_COLLECT];

    /// <summary>True while the view glides towards a buffered server position.</summary>
    public bool m_lerping;

    /// <summary>Shown as fighting without the server's fight state.</summary>
    public bool m_inFakeFight;

    public bool InFakeFight { get => m_inFakeFight; set => m_inFakeFight = value; }

    /// <summary>The local player stands on the ground (not falling, not flying).</summary>
    public bool MoveOnGround { get; set; } = true;

    public bool IsInFight => m_inFakeFight || FullState.HasState((int)CHARACTER_STATE.CS_FIGHT);

    /// <summary>Rests the view: flying or riding idle when the set says so; refused while a state of higher priority holds.</summary>
    public bool ChangeToIdleState(ForcePlayType playType)
    {
        if (ConflictTable.HasHigherPriorityState(FullState, CHARACTER_STATE.CS_IDLE, s_idleExceptions)) return false;
        var ai = m_characterAI;
        if (ai?.m_machine == null || FullState.HasState((int)CHARACTER_STATE.CS_DIE)) return false;
        State? next = IsFlying ? ai.m_flyIdleState : IsRiding ? ai.m_rideIdleState : ai.m_idleState?.SetForcePlayType(playType);
        if (next == null) return false;
        ai.m_machine.ChangeState(next);
        return true;
    }

    /// <summary>Moves the view with a move request (none keeps the running action): flying before riding before walking.</summary>
    public bool ChangeToMoveState(List<object?>? param)
    {
        var ai = m_characterAI;
        if (ai?.m_machine == null) return false;
        State? next = IsFlying ? ai.m_flyMoveState : IsRiding ? ai.m_rideMoveState : ai.m_moveState;
        if (next == null) return false;
        if (param != null) next.SetParam(param);
        ai.m_machine.ChangeState(next);
        return true;
    }

    /// <summary>Starts a fall unless one runs or the view is dead.</summary>
    public bool ChangeToDropState()
    {
        var ai = m_characterAI;
        if (ai?.m_machine == null || ai.m_dropState == null) return false;
        if (ai.GetCurrentState() is DropState || FullState.HasState((int)CHARACTER_STATE.CS_DIE)) return false;
        ai.m_machine.ChangeState(ai.m_dropState);
        return true;
    }

    public void SetLayerWeight(AnimationLayer layer, float weight)
    {
        var ani = Animator;
        if (ani != null && (int)layer < ani.LayerCount) ani.SetWeight((int)layer, weight);
    }

    /// <summary>Death seen on a view other than the local player's.</summary>
    public virtual void OnEntityDie() { }

    /// <summary>Moves the view straight up (positive) or down, stopping on ground when it has a controller.</summary>
    public virtual void MoveWithYDirectly(float dy)
    {
        var mover = m_characterController;
        if (mover != null && mover.Enabled) mover.Move(new System.Numerics.Vector3(0, dy, 0));
        else Transform.Position += new System.Numerics.Vector3(0, dy, 0);
    }

    /// <summary>The topmost ground below the view, cast from <paramref name="up"/> above its position.</summary>
    public bool FindGroundBelow(float up, out float groundY)
    {
        var p = Transform.Position;
        if (Physics.CastRay(new Ray(p + new System.Numerics.Vector3(0, up, 0), -System.Numerics.Vector3.UnitY), out var hit, float.PositiveInfinity, 1 << GroundLayer))
        {
            groundY = hit.Point.Y;
            return true;
        }
        groundY = 0;
        return false;
    }

    /// <summary>Sets the view on the topmost ground below a point 5000 units above it, when there is ground.</summary>
    public void PutOnGround()
    {
        var p = Transform.Position;
        if (Physics.CastRay(new Ray(p + new System.Numerics.Vector3(0, 5000, 0), -System.Numerics.Vector3.UnitY), out var hit, float.PositiveInfinity, 1 << GroundLayer))
            Transform.Position = hit.Point;
    }

    private const int GroundLayer = 21;
}

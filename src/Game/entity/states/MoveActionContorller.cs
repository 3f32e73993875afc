/*
 * Turns a move request into one of four move actions and forwards the move state's Enter, Update
 * and Exit to it. Init checks the request, ends the action it replaces and hands the parameters to
 * the chosen one. All four actions work on one shared data object, so the owner and animation
 * hashes set there reach each of them. Until a request has been accepted, the forwarding calls do
 * nothing.
 */
using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// The four move actions of one avatar and the one the last move request chose. The walking, riding and flying
/// move states share one controller, so a change between them keeps the running action.
/// </summary>
public sealed class MoveActionContorller
{
    public BaseMoveAction? m_moveAction;
    /// <summary>
    /// The action that last received parameters; Init compares it with the new choice to decide
    /// whether an Exit is due.
    /// </summary>
    public BaseMoveAction? m_lastMoveAction;
    public readonly MoveToDirAction m_moveToDirAction;
    public readonly MoveToPositionAction m_moveToPositionAction;
    public readonly MoveToTargetAction m_moveToTargetAction;
    public readonly ServerMoveAction m_serverMoveAction;
    public readonly MoveActionSharedData m_moveActionSharedData;

    public MoveActionContorller(ViewAvatar? owner)
    {
        m_moveActionSharedData = new MoveActionSharedData { Owner = owner };
        m_moveToDirAction = new MoveToDirAction(m_moveActionSharedData);
        m_moveToPositionAction = new MoveToPositionAction(m_moveActionSharedData);
        m_moveToTargetAction = new MoveToTargetAction(m_moveActionSharedData);
        m_serverMoveAction = new ServerMoveAction(m_moveActionSharedData);
    }

    /// <summary>Chooses and prepares the action of a move request; a request that cannot be carried out is logged and dropped.</summary>
    public void Init(List<object?> param)
    {
        if (param.Count == 0) return;
        if (param[0] is not MoveType type)
        {
            Log.Warning($"move actions: a move request starts with {param[0]?.GetType().Name ?? "null"}, not a move type; dropped");
            return;
        }
        // Other move types keep the current action and only pass it new parameters; without a
        // current action the request ends below.
        BaseMoveAction? chosen = type switch
        {
            MoveType.MT_MoveToPos => m_moveToPositionAction,
            MoveType.MT_MoveToTarget => m_moveToTargetAction,
            MoveType.MT_MoveToDir => m_moveToDirAction,
            MoveType.MT_Anim => m_serverMoveAction,
            _ => m_moveAction,
        };
        if (chosen == null) return;
        // Both checks come before any field changes, so a dropped request leaves the running
        // action as it was.
        if (type == MoveType.MT_MoveToDir && (param.Count < 2 || param[1] is not Vector3))
        {
            Log.Warning($"move actions: a direction request without a direction ({param.Count} entries); dropped");
            return;
        }
        if (type == MoveType.MT_MoveToTarget && !MoveToTargetAction.IsValidRequest(param, out var why))
        {
            Log.Warning($"move actions: a target request is dropped: {why}");
            return;
        }
        m_moveAction = chosen;
        // A repeated request for the same action skips Exit and only renews the parameters.
        if (m_lastMoveAction != null && !ReferenceEquals(m_lastMoveAction, chosen)) m_lastMoveAction.Exit();
        // Only the position action keeps the navigation agent's move; the others stop it before
        // taking their parameters.
        if (!ReferenceEquals(chosen, m_moveToPositionAction)) m_moveActionSharedData.Owner?.StopNaviAgentMove(true);
        chosen.SetParams(param);
        m_lastMoveAction = chosen;
    }

    public void Enter() => m_moveAction?.Enter();

    public void Exit() => m_moveAction?.Exit();

    public void Update() => m_moveAction?.Update();

    /// <summary>
    /// Written to the shared data, so the hashes stay valid when a later request switches the
    /// action.
    /// </summary>
    public void SetAnim(int normalAnimHash, int fightAnimHash)
    {
        m_moveActionSharedData.NormalAnimNameHash = normalAnimHash;
        m_moveActionSharedData.FightAnimNameHash = fightAnimHash;
    }

    public BaseMoveAction? GetMoveAction() => m_moveAction;
}

using System.Numerics;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Entity;

// The local player's stick and keys: a direction becomes a move request with the direction action; letting go
// ends it. Eight keys steer: W, S, A, D and the arrows.
public partial class ViewAvatar
{
    private const int KeyW = 119, KeyS = 115, KeyA = 97, KeyD = 100, KeyUp = 273, KeyDown = 274, KeyRight = 275, KeyLeft = 276;
    private static readonly int[] s_moveKeys = [KeyW, KeyS, KeyA, KeyD, KeyUp, KeyDown, KeyRight, KeyLeft];
    private static readonly int[] s_arrowKeys = [KeyUp, KeyDown, KeyRight, KeyLeft];

    public Vector3 m_joyStickDirection;
    public Vector3 m_lastNavDstPos;
    public bool m_inChelian;
    public bool isEnterSpiritGather;

    /// <summary>The client runs on a PC: the keyboard steers (always so on the desktop).</summary>
    public static bool isAndroidInPc = true;

    public void OnHandleJoysticMove(object[] args)
    {
        if (!isPlayer || isEnterSpiritGather) return;
        if (args is not [Vector2 stick, ..])
        {
            Log.Warning($"player view: a stick move without a 2-D vector ({args?.Length ?? 0} arguments); ignored");
            return;
        }
        if (stick == Vector2.Zero) return;
        if (ConflictTable.IsEventConflict(ConflictCheckState, GlobalConst.ClientTryMove, true)) return;
        if (m_entity?.isControlled == true && !DataUserInfoManager.Instance.IsManageredByAI) return;
        // Just after a shape-shift, and in a skill's pause frame, the stick does not steer.
        if ((m_entity is { transformId: > 0 } && GameTime.RealSinceStartup < m_transformationStartTime + TransformLockTime())
            || m_isSelfInSkillPauseFrame)
        {
            SetJoysticControl(false);
            return;
        }
        bool wasStick = m_isJysticControl;
        var oldDir = m_joyStickDirection;
        SetJoysticControl(true);
        m_joyStickDirection = MyUtils.GetFreeModeDirection(stick.X, stick.Y);
        m_lastNavDstPos = Vector3.Zero;
        var ai = m_characterAI;
        if (ai == null) return;
        bool moving = ai.m_curState == CHARACTER_STATE.CS_MOVE;
        if (moving && ai.GetCurrentState() is PlayerMoveState state && state.m_moveActionContorller.GetMoveAction() is MoveToDirAction) return;
        float turn = oldDir == Vector3.Zero ? 180 : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(oldDir), m_joyStickDirection), -1, 1)) * 180 / MathF.PI;
        if (turn < 45 && wasStick && moving && !CanMoveToDir())
        {
            m_inChelian = true;
            return;
        }
        m_inChelian = false;
        if (turn < 90 && wasStick && ai.m_curState is CHARACTER_STATE.CS_CHANNEL or CHARACTER_STATE.CS_CASTING) return;
        if (FullState.HasState((int)CHARACTER_STATE.CS_NpcGuide)) RequestByScript(nameof(Net.LuaAvatar.breakGuideFollow), a => a.breakGuideFollow());
        if (ai.m_curState is CHARACTER_STATE.CS_MOVESKILL or CHARACTER_STATE.CS_NORMALSKILL or CHARACTER_STATE.CS_MOVECHANNEL) return;
        // The cast state ends a cast the player broke.
        if (ai.m_curState == CHARACTER_STATE.CS_CASTING)
        {
            CastSkillBrokenByPlayer = true;
            return;
        }
        m_param.Clear();
        m_param.Add(MoveType.MT_MoveToDir);
        m_param.Add(m_joyStickDirection);
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, m_param, 0);
    }

    /// <summary>Whether a small stick turn may replace the current move: not while a target walk begun within half a
    /// second is about to arrive.</summary>
    public bool CanMoveToDir()
    {
        if (m_characterAI?.GetCurrentState() is not PlayerMoveState state) return true;
        if (state.m_moveActionContorller.GetMoveAction() is not MoveToTargetAction action || action.Target is not { } target
            || !Engine.EngineObject.IsAlive(target)) return true;
        var d = target.Transform.Position - Transform.Position;
        float reach = action.GetDistanceSpan() + OverRange();
        return new Vector2(d.X, d.Z).Length() > reach || state.GetRunningTime() > 0.5f;
    }

    // The class record's extra reach; none without the table.
    private float OverRange()
    {
        var table = Config.ConfigDataMP.character_charDatas;
        return table == null || m_entity == null ? 0 : table.Getcharacter_charData(m_entity.school).record.m_overRange;
    }

    public void OnHandleJoysticMoveEnd(object[] args)
    {
        SetJoysticControl(false);
        // A player following an NPC guide hands the walk back to the guide.
        if (isPlayer && ViewEntityManager.Instance?.PlayerEntity is { } entity && (entity.avatarGuideState & 1) != 0)
            EventMgr.Instance.SendEvent(EventDef.EVENT_NPCGUIDE_RELEASE_JOYSTICK, EventMgr.EmptyArgs);
    }

    private static float TransformLockTime()
    {
        try { return Config.ConfigDataMP.Gettransform_set()?.GetfloatVal(Config.transform_set.float_transPet_cannotMoveTime) ?? 0; }
        catch (Config.ConfigTableUnavailableException) { return 0; }
    }

    /// <summary>The stick flag; the UI hears of it only when it changes.</summary>
    public void SetJoysticControl(bool on) => m_isJysticControl = on;

    /// <summary>The keyboard control, every frame on PCs.</summary>
    public void MouseInputControl()
    {
        if (!isPlayer || m_offlinePos) return;
        if (!Input.AnyDown)
        {
            if (m_isJysticControl) EndStick();
            return;
        }
        if (m_isKeyArrowCtl && Array.Exists(s_arrowKeys, Input.IsDown)) return;
        if (!m_isJysticControl && !Array.Exists(s_moveKeys, Input.IsDown)) return;
        float h = Input.RawAxis(Input.HorizontalAxis), v = Input.RawAxis(Input.VerticalAxis);
        if (h != 0 || v != 0)
        {
            var stick = new Vector2(h, v);
            OnHandleJoysticMove([stick]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_PC_KEYPAD_MOVE, [stick]);
        }
        if (Array.Exists(s_moveKeys, Input.Released) && !Array.Exists(s_moveKeys, Input.IsDown) && m_isJysticControl) EndStick();
    }

    // The end goes over the bus, so every listener of the stick hears it as from the joystick itself.
    private void EndStick()
    {
        SetJoysticControl(false);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, EventMgr.EmptyArgs);
    }
}

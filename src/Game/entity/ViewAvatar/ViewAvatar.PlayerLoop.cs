using Engine;
using Game.Core;

namespace Game.Entity;

// The local player's frame: keys every frame, the world area every third; each fixed step its position and yaw go
// to the connection and gravity holds it on the ground.
public partial class ViewAvatar
{
    public bool entityEnabled = true;

    /// <summary>The set the player's actions are checked against: the server's, with the machine's own state for the move bit.</summary>
    public StateData FullStateUseFullCheckConflict
    {
        get
        {
            if (!isPlayer || m_entity?.isControlled == true) return FullState;
            var set = FullState;
            if (m_currentState != CHARACTER_STATE.CS_MOVE) set = set.SetState((int)CHARACTER_STATE.CS_MOVE, 0);
            if (m_characterAI != null) set = set.SetState((int)m_characterAI.m_curState, 1);
            return set;
        }
    }

    public override StateData ConflictCheckState => FullStateUseFullCheckConflict;

    // A view made without the manager's set-up (tests, tools) still gets the local player's listeners.
    protected override void OnStart()
    {
        if (!isPlayer) return;
        SetUpCombat();
        RegisterWeatherEvents();
        CreateSoundListener();
    }

    protected override void OnDestroyed()
    {
        if (isPlayer)
        {
            UnRegistorEventHandler();
            timeTickObj_endOfFrame = timeTickObj_seconds_digCheck = timeTickObj_seconds_sceneLoadCheck = null;
            StopFootsteps();
            DestroySoundListener();
        }
        UnregisterDuelFlagListener();
        if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DIGGINGBUTTON, EventMgr.EmptyArgs);
        DestroyFishingFloatAndLiner();
        DestroyFishingRodImmediately(false);
        UnregisterTeleportDone();
        StopPlayerRoutines();
        UnregisterWeatherEvents();
        base.OnDestroyed();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        m_selfScaleTween?.Stop();
        m_selfScaleTween = null;
    }

    protected override void OnUpdate()
    {
        if (isAndroidInPc) MouseInputControl();
        // The rest of the player's frame is not needed every frame.
        if (GameTime.FrameCount % 3 != 0 || !isPlayer) return;
        UpdateWaterArea();
        UpdateArea();
        HomeBuildAreaDetect();
    }

    protected override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        if (!isPlayer || !entityEnabled || m_entity == null || m_entity.isControlled) return;
        // Parked over a block still streaming in, while a scene loads or the space is being left, the player
        // neither reports where it hangs nor falls.
        if (m_waitForTeleportDone || Game.World.GameSceneManager.Instance?.IsLoadingScene() == true || DataUserInfoManager.Instance.m_isLeavingSpace) return;
        if (!m_offlinePos && !m_entity.ServerSetPosition)
        {
            var p = Transform.Position;
            m_entity.updatePlayer(m_spaceID, p.X, p.Y, p.Z, Transform.EulerAngles.Y);
        }
        UpdateGravity();
        UpdateReleaseTargetSight();
    }

    /// <summary>The view's space when its position was last set.</summary>
    public uint m_spaceID;

    public override void ChangeState(CHARACTER_STATE curState, object? param)
    {
        base.ChangeState(curState, param);
        if (!isPlayer || m_entity?.isControlled == true || (int)curState > 41) return;
        switch (curState)
        {
            case CHARACTER_STATE.CS_CASTING or CHARACTER_STATE.CS_CHANNEL or CHARACTER_STATE.CS_MOVESKILL or CHARACTER_STATE.CS_SKILL
                or CHARACTER_STATE.CS_MOVECHANNEL or CHARACTER_STATE.CS_NORMALSKILL:
                SetOwnStateBit((int)curState, 1);
                break;
            case CHARACTER_STATE.CS_MOVE:
                SetOwnStateBit(1, 1);
                break;
            case CHARACTER_STATE.CS_IDLE:
                SetOwnStateBit(0, 1);
                break;
        }
    }
}

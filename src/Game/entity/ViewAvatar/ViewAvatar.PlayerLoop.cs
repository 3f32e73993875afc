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

    // After the frame's updates the player's view moves the world streaming's centre: the bird's-eye centre while
    // that view is on, else the view itself when it stands within 5 units of its entity (or the bird's-eye view has
    // just ended).
    protected override void OnLateUpdate()
    {
        if (m_showLoadingLastFrame) { m_showLoadingLastFrame = false; return; }
        if (m_entity == null || !isPlayer) return;
        var data = DataUserInfoManager.Instance;
        var scenes = Game.World.GameSceneManager.Instance;
        if (data.m_isBirdView) Game.World.BigMapLoader.Instance.LoadMap(m_birdviewPosition);
        else if (scenes?.IsInBigWorld() == true && (!scenes.IsLoadingScene() || m_waitForTeleportDone))
        {
            if (!m_entity.inWorld) return;
            var p = Transform.Position;
            var off = new System.Numerics.Vector2(p.X - m_entity.position.X, p.Z - m_entity.position.Z);
            if (off.Length() <= 5 || data.m_lastBirdView) Game.World.BigMapLoader.Instance.LoadMap(p);
        }
        data.m_lastBirdView = data.m_isBirdView;
    }

    /// <summary>The streaming centre while the bird's-eye view is on.</summary>
    public System.Numerics.Vector3 m_birdviewPosition;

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

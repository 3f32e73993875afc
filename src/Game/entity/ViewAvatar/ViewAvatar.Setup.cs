using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Render;

namespace Game.Entity;

// The player view's set-up once its entity is bound: the data copied from the entity, the shared waits, the
// listeners, the state set taken over from the server (without a cast left over from before), the float's attach
// point and the counts of shown avatars and pets the server is told. Also the fake fighting pose after a skill.
public partial class ViewAvatar
{
    /// <summary>The name of the teleport show object, which a copied view drops.</summary>
    public const string TeleportShowObjName = "m_teleShowObj";

    public int m_school;
    public byte m_sex;

    /// <summary>Shared waits of the player's routines, made at set-up and dropped at destroy.</summary>
    public WaitInstruction? timeTickObj_endOfFrame, timeTickObj_seconds_digCheck, timeTickObj_seconds_sceneLoadCheck;
    public readonly WaitInstruction m_waitForEndOfFrame = Wait.EndOfFrame;
    public readonly WaitInstruction m_waitingForHalfSecond = Wait.Seconds(0.5);

    /// <summary>The fake fighting pose's routine while one runs.</summary>
    public Routine? m_startFakeCR;



    // The teleport show object and its settings; kept with their defaults, nothing reads them.
    public SceneObject? m_teleShowObj;
    public Animator? m_teleAnimator;
    public SceneObject? m_teleCamera;
    public SceneObject? asynLoadedTeleAniObj;
    public Routine? m_riseTelObjCoro, m_dropTelObjCoro, m_checkBlockLoadCoro, m_moveToRpgCoro;
    public bool isInitTeleData;
    public float m_teleHightest = 110, m_teleShowHeight = 40, m_teleLowest = 10, m_teleRiseSpeed = 60, m_teleDropSpeed = 50;
    public float m_moveToCemeraPosSpeed = 15, m_moveTime = 1, m_curMoveTime;
    public SceneObject? m_rpgShadow;
    public string m_teleShowEffectPath = "", m_teleEndTransmitAnimationName = "";
    public SceneObject? m_walkableCube;
    public float m_lastDistance;
    public bool m_isBirdView, m_lastBirdView;

    private bool m_initDone;

    /// <summary>
    /// Sets the view up for its entity, after the view manager has bound it: the player's data, the listeners, the
    /// player's state set and the child objects the player needs.
    /// </summary>
    public void Init(EntityCommon en)
    {
        if (m_initDone) return;
        m_initDone = true;
        m_entity ??= en;
        InitCharacterProperty();
        if (isPlayer)
        {
            if (m_characterController is { } mover)
            {
                m_characterControlerCenter = mover.Center;
                m_characterControllerRadius = mover.Radius;
            }
            ReadDropDistance();
            timeTickObj_endOfFrame = Wait.EndOfFrame;
            timeTickObj_seconds_digCheck = Wait.Seconds(1);
            timeTickObj_seconds_sceneLoadCheck = Wait.Seconds(0.5);
            MoveOnGround = true;
        }
        if (m_entity != null)
        {
            m_school = (int)m_entity.school;
            m_sex = (byte)m_entity.sex;
            if (isPlayer || m_entity.isPlayer())
            {
                if (m_entity is Avatar own)
                {
                    m_lingshouID = own.lingShouId;
                    m_lingshouGbID = own.lingShouGbId;
                }
                if (ViewEntityManager.Instance is { } manager) manager.Player = this;
                if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_UPDATE_ROLE_NAME, EventMgr.EmptyArgs);
                SetUpCombat();
                if (isPlayer) _ = FishAgent;
            }
            RegisterDuelFlagListener();
        }

        // A cast the server still reports from before the view existed is over: it is neither entered nor kept.
        var set = GetCurrentState();
        if (set.HasState((int)CHARACTER_STATE.CS_CASTING))
        {
            ClientRemoveServerState((int)CHARACTER_STATE.CS_CASTING);
            set = set.SetState((int)CHARACTER_STATE.CS_CASTING, 0);
        }
        var ai = m_characterAI;
        if (ai != null && (ai.m_curState == CHARACTER_STATE.CS_NONE || ai.m_curState == CHARACTER_STATE.CS_CASTING)
            && !Array.Exists(g_allMutexState, b => b != 0 && set.HasState(b)))
            ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        m_isControlledTemp = true;
        FullState = set;
        m_isControlledTemp = null;

        InitPkLevels();
        if (m_entity is Avatar avatar) avatar.view = this;

        m_fishingFloatTransform = FindOrMakeChild(FishFloatRootName);
        if (set.HasState((int)CHARACTER_STATE.CS_FISHING)) RestoreFishing();

        if (isPlayer)
        {
            InitClosestArrow();
            InitPlayerSight();
        }
        if (m_entity is Avatar) ClientRemoveServerState((int)CHARACTER_STATE.CS_DROP);
        if (isPlayer)
        {
            var perf = PerformanceLevelManager.Instance;
            byte avatars = (byte)Math.Clamp(perf.GetScreenAvatarMaxNum(), 0, 255);
            byte pets = (byte)Math.Clamp(perf.GetLodLevelInfo().Custom.ScreenPetMaxNum, 0, 255);
            RequestByScript(nameof(LuaAvatar.setShowCompleteNum), a => a.setShowCompleteNum(avatars, pets));
            CreateSoundListener();
        }
    }

    private void ReadDropDistance()
    {
        try
        {
            if (ConfigDataMP.Getmounts_set() is { } set) m_dropDistance = set.GetfloatVal(mounts_set.float_dropFromHighPlace);
        }
        catch (ConfigTableUnavailableException) { }
    }

    private Transform FindOrMakeChild(string name)
    {
        if (Transform.FindPath(name) is { } found) return found;
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        return child.Transform;
    }

    // The avatar came into the world already fishing: it goes on fishing at the agent's fish point.
    private void RestoreFishing()
    {
        var ai = m_characterAI;
        if (ai?.m_machine == null || ai.m_fishingState == null) return;
        var point = lastFishPoint;
        if (FishAgent.FindFishPoint(ref point)) lastFishPoint = point;
        m_param.Clear();
        m_param.Add(Transform.LocalEulerAngles);
        m_param.Add(1u);
        ai.m_fishingState.SetParam(m_param);
        ai.m_machine.ChangeState(ai.m_fishingState);
    }

    /// <summary>Shows the fighting pose until the fight-to-idle time has passed without a new skill.</summary>
    public void StartFakeInFightState()
    {
        if (m_startFakeCR != null) StopRoutine(m_startFakeCR);
        m_startFakeCR = StartRoutine(FakeInFight());
    }

    private IEnumerator FakeInFight()
    {
        m_inFakeFight = true;
        yield return Wait.Seconds(GetLeaveFightStateTime());
        m_startFakeCR = null;
        m_inFakeFight = false;
    }

    /// <summary>Switches the view off while the scene changes; the manager keeps the player's view for the next scene.</summary>
    public void Clear() => Enabled = false;

    /// <summary>Brings the kept view into the new scene at its entity's place, with its camera reset.</summary>
    public void Reset(Transform? parent)
    {
        Transform.SetParent(parent, true);
        if (m_entity != null) OnSetPositionDirectly(m_entity.position, true);
        Enabled = true;
        (Object.Get<Cameras.RPGCamera>() ?? Object.Add<Cameras.RPGCamera>()).Reset();
    }

    /// <summary>No dungeon request of the view's own: dungeon entries go through the navigation requests.</summary>
    public virtual void ApplyEnterDungeon(uint mapId, Action? onSuccess, bool skipQuery, bool auto) { }
}

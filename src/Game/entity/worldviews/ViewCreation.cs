using System.Collections;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Render;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The body of a combat object a host put into the world with a skill: its row's effect (when the viewer's effect
/// settings and budget allow it), its sound, its target line, and hidden from those its row does not show it to.
/// </summary>
public class ViewCreation : ViewEntity
{
    public const string VisibleSelf = "Self", VisibleFriend = "Friend";

    public EntityCommon? m_creationEntity;
    public int soundFxId;
    public FmodEntityBehaviour? fmodEnityScript;
    public Routine? m_fxCor;
    public readonly List<SceneObject> m_fxList = new();
    public uint m_effectID;
    public bool m_isCombatUnit;

    /// <summary>The view's template id (its creation row).</summary>
    public int templetID;

    /// <summary>The target the line was last drawn to.</summary>
    public int TargetLineId { get; private set; }

    /// <summary>The owner's kind as the creation's script keeps it; a creation without a script has no host kind.</summary>
    public HostType GetHostType() => m_creationEntity is Creation { luaCreation: { } lua } && Enum.IsDefined((HostType)lua.hostType)
        ? (HostType)lua.hostType
        : HostType.NoHost;

    private creation_creation? Row(int id) =>
        ConfigDataMP.creation_creations?.Getcreation_creation((uint)id) is { found: true } r ? r.record : null;

    public void Init(EntityCommon en)
    {
        m_isCombatUnit = true;
        m_entity ??= en;
        if (m_characterAI == null)
        {
            var ai = new MonsterAI();
            ai.Init(this);
            m_characterAI = ai;
        }
        m_creationEntity = en;
        m_speed = en.speed;
        if (templetID == 0) templetID = en.creationId;
        var state = GetCurrentState();
        if (m_characterAI.m_curState == CHARACTER_STATE.CS_NONE && !Array.Exists(g_allMutexState, b => b != 0 && state.HasState(b)))
            m_characterAI.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        FullState = state;
        soundFxId = (int)(Row(templetID)?.m_creationSE ?? 0);
        fmodEnityScript = Object.Get<FmodEntityBehaviour>();
        if (fmodEnityScript != null) fmodEnityScript.Stop();
        else fmodEnityScript = Object.Add<FmodEntityBehaviour>();
        FMODManager.InsertFmodEntityBehaviour(fmodEnityScript);
        if (soundFxId != 0 && FMODManager.CanPlaySound()) PlaySoundFxId();
        SetSelectedTargetLine();
        ApplyVisibleForce();
    }

    public int GetHostID() => m_hostId;

    /// <summary>Plays the creation's sound on its own object, through its emitter.</summary>
    public void PlaySoundFxId() => fmodEnityScript?.SetSoundFxParams(soundFxId, null, false);

    /// <summary>A host-less or monster's creation always shows; one of a host the connection does not hold never does.</summary>
    public bool IsFxVisiable()
    {
        if (m_hostId == 0 || GetHostType() == HostType.Monster) return true;
        if (KBEngineApp.app?.findEntity(m_hostId) is not EntityCommon host) return false;
        return DataUserInfoManager.Instance.SkillFxVisiableOfEnity(host);
    }

    public virtual void RefreshAppearance()
    {
        if (!IsFxVisiable() || Row(templetID) is not { m_effect: not 0 } row) return;
        m_effectID = row.m_effect;
        m_fxCor = StartRoutine(LoadFx(m_effectID));
    }

    private IEnumerator LoadFx(uint id)
    {
        bool done = false;
        SceneObject? arrived = null;
        ViewMonster.FxRequest(id, Transform.Position, this, fx =>
        {
            // An effect that arrives after the view has gone goes straight back.
            if (!EngineObject.IsAlive(this)) { if (fx != null) ViewMonster.FxDespawn(fx); return; }
            arrived = fx;
            done = true;
        });
        while (!done) yield return null;
        m_fxCor = null;
        if (arrived == null) yield break;
        OnWholeAppearanceLoadFinishCallback([arrived]);
    }

    public void OnWholeAppearanceLoadFinishCallback(List<SceneObject>? list)
    {
        if (list is not { Count: > 0 } || !EngineObject.IsAlive(list[0])) return;
        m_fxList.Clear();
        m_fxList.AddRange(list);
        if (m_characterController is { } mover) mover.Enabled = false;
        ViewEntityManager.Instance?.RefreshLod(m_entity, this);
        foreach (var fx in list)
        {
            if (!EngineObject.IsAlive(fx)) continue;
            fx.Transform.SetParent(Transform, true);
            FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Creation, m_effectID, this, null, "");
        }
    }

    public void SetSelectedTargetLine()
    {
        int id = m_creationEntity?.selectedTargetId ?? 0;
        if (id == 0 || id == m_id) return;
        uint line = Row(m_creationEntity!.creationId)?.m_targetLine ?? 0;
        if (line == 0) return;
        TargetLineId = id;
        SetSelectedTargetLine(id, line);
    }

    public void OnSelectedTargetIdChanged() => SetSelectedTargetLine();

    /// <summary>"Self" shows only the player's own creations, "Friend" also those of its team; others go to the hidden layer.</summary>
    public void ApplyVisibleForce()
    {
        string rule = Row(templetID)?.m_visibleForce ?? "";
        if (rule is not (VisibleSelf or VisibleFriend)) return;
        var player = ViewEntityManager.Instance?.Player?.m_entity;
        bool own = player != null && m_hostId == player.id;
        bool team = rule == VisibleFriend && player != null && m_creationEntity != null && m_creationEntity.casterTeamId == player.teamId;
        if (!own && !team) MyUtils.SetLayerAndRestoreHUDLayer(Object, ViewMonster.NoRenderLayer, null);
    }

    protected override void OnDestroyed()
    {
        FMODManager.OutFmodEntityBehaviour(fmodEnityScript);
        if (m_fxCor != null) { StopRoutine(m_fxCor); m_fxCor = null; }
        foreach (var fx in m_fxList) ViewMonster.FxDespawn(fx);
        m_fxList.Clear();
        base.OnDestroyed();
    }
}

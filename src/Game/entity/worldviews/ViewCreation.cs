using System.Collections;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The body of a combat object a host put into the world with a skill: its row's effect (when the viewer's effect
/// settings and budget allow it), its sound, its target line, and hidden from those its row does not show it to.
/// </summary>
public class ViewCreation : ViewEntity
{
    public const string VisibleSelf = "Self", VisibleFriend = "Friend";
    private const int MonsterHostType = 2;

    public EntityCommon? m_creationEntity;
    public int soundFxId;
    public Routine? m_fxCor;
    public readonly List<SceneObject> m_fxList = new();
    public uint m_effectID;
    public bool m_isCombatUnit;

    /// <summary>The view's template id (its creation row).</summary>
    public int templetID;

    /// <summary>The target the line was last drawn to.</summary>
    public int TargetLineId { get; private set; }

    /// <summary>The owner's kind as the scripts keep it (2: a monster).</summary>
    public static Func<EntityCommon, int> HostType { get; set; } = static _ => 0;

    /// <summary>Plays a sound on the view's object; replaceable so a test records it.</summary>
    public static Action<ViewEntity, int> PlaySound { get; set; } = static (_, id) => FMODManager.PlaySoundFX(id, false);

    private creation_creation? Row(int id) =>
        ConfigDataMP.creation_creations?.Getcreation_creation((uint)id) is { found: true } r ? r.record : null;

    public void Init(EntityCommon en)
    {
        m_isCombatUnit = true;
        m_entity ??= en;
        m_creationEntity = en;
        m_speed = en.speed;
        if (templetID == 0) templetID = en.creationId;
        soundFxId = (int)(Row(templetID)?.m_creationSE ?? 0);
        if (soundFxId != 0) PlaySoundFxId();
        SetSelectedTargetLine();
        ApplyVisibleForce();
    }

    public int GetHostID() => HostId;

    public void PlaySoundFxId() => PlaySound(this, soundFxId);

    /// <summary>A host-less or monster's creation always shows; one of a host the connection does not hold never does.</summary>
    public bool IsFxVisiable()
    {
        if (HostId == 0 || (m_creationEntity != null && HostType(m_creationEntity) == MonsterHostType)) return true;
        if (KBEngineApp.app?.findEntity(HostId) is not EntityCommon host) return false;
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
        foreach (var fx in list)
            if (EngineObject.IsAlive(fx)) fx.Transform.SetParent(Transform, true);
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
        bool own = player != null && HostId == player.id;
        bool team = rule == VisibleFriend && player != null && m_creationEntity != null && m_creationEntity.casterTeamId == player.teamId;
        if (!own && !team) MyUtils.SetLayerAndRestoreHUDLayer(Object, ViewMonster.NoRenderLayer, null);
    }

    protected override void OnDestroyed()
    {
        if (m_fxCor != null) { StopRoutine(m_fxCor); m_fxCor = null; }
        foreach (var fx in m_fxList) ViewMonster.FxDespawn(fx);
        m_fxList.Clear();
        base.OnDestroyed();
    }
}

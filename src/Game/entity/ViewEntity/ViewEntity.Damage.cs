using System.Globalization;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// What a struck view shows: the hit animation, the flash, the hit effect and the damage number.
public partial class ViewEntity
{
    private const float ImmuneTextSpacing = 2.0f;
    private const int HiddenVisibility = 2;

    private static readonly int s_hurtHash = Animator.StringToHash("hurt01");
    private static readonly int s_flashHash = Animator.StringToHash("Ani_shanbai");

    private static readonly int[] s_hitIdleHashes =
    [
        AniName.idleFightHash, AniName.idleNormalHash, Animator.StringToHash("run02Stop"), Animator.StringToHash("run01Stop"),
        Animator.StringToHash("fishing"), Animator.StringToHash("chargeLoop_fishing"),
    ];

    /// <summary>Real time of the last hit animation; 0 before the first.</summary>
    public double m_markLastHitTime;

    /// <summary>The player's last immune type and the time of its last immune or state text (one shared stamp).</summary>
    public DamageType lastImmuneDamType = DamageType.DT_Null_DAMAGE;
    public double m_markLastStateTime = double.NegativeInfinity;
    public double markSkillDamageTime;

    /// <summary>The animators that play the hit flash.</summary>
    public List<Animator>? m_aniShanbai;

    /// <summary>Raised on the player's own view while its predicted hits play the reactions.</summary>
    public bool PreHited;

    /// <summary>The hit effects by effect id, and when each was last spawned.</summary>
    public Dictionary<int, List<Transform>> m_hitedFxDic => m_hitedFx ??= new();
    private Dictionary<int, List<Transform>>? m_hitedFx;
    public Dictionary<int, double> m_hitedFxTimeDic => m_hitedFxTimes ??= new();
    private Dictionary<int, double>? m_hitedFxTimes;
    public Dictionary<int, uint> m_hitedSkillFxSrcIdDic => m_hitedFxSources ??= new();
    private Dictionary<int, uint>? m_hitedFxSources;

    /// <summary>Hit effects frozen by a pause frame; a new hit with one of them spawns nothing.</summary>
    public List<int> m_pausedHitedSkillFxList => m_pausedHitedFx ??= new();
    private List<int>? m_pausedHitedFx;

    /// <summary>The visibility the view was last given; 2 hides it from damage as well.</summary>
    public int m_visibleState { get => m_visibility; set => m_visibility = value; }

    private static double Now => GameTime.RealSinceStartup;

    private bool IsLocal(ViewEntity? v) => v != null && v.isPlayer && v is ViewAvatar;

    /// <summary>A hit reported by the server on this view.</summary>
    public virtual void OnSkillDamage(ViewEntity? caster, DamageSourceType sourceType, uint sourceId, DamageType damageType, string? value)
    {
        if (m_visibleState == HiddenVisibility) return;
        var manager = ViewEntityManager.Instance;
        var player = manager?.Player;
        if (IsLocal(caster) && !IsLocal(this) && player != null && player.m_releaseTarget == null
            && !FullState.HasState((int)CHARACTER_STATE.CS_DIE))
            player.m_releaseTarget = this;
        int amount = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (!PreHited)
        {
            OnCharacterHit(sourceType, sourceId, damageType, amount);
            OnCharacterTwinkle(caster, sourceType, sourceId, damageType, amount);
            OnCharacterHitEffect(caster, sourceType, sourceId, damageType);
            if (IsLocal(caster) && sourceType == DamageSourceType.DST_Skill) caster!.OnHitCallback(this, (int)sourceId);
        }
        var (friend, show) = IsTargetFriend(caster);
        bool isMyPet = false;
        if (IsLocal(this))
        {
            if (!friend && player != null && player.m_releaseTarget == null && caster != null && !caster.FullState.HasState((int)CHARACTER_STATE.CS_DIE))
                player.m_releaseTarget = caster;
            if (damageType is DamageType.DT_IMMUNE_PHYSICAL or DamageType.DT_IMMUNE_MAGIC or DamageType.DT_IMMUNE_ASSISTANT)
            {
                if (damageType == lastImmuneDamType && Now - m_markLastStateTime < ImmuneTextSpacing) return;
                lastImmuneDamType = damageType;
                m_markLastStateTime = Now;
            }
        }
        else isMyPet = classType == ClassType.Pet && player != null && HostId == player.m_id;
        if (!show) return;
        markSkillDamageTime = Now;
        ShowSkillDamageHud(caster, damageType, value ?? "", IsLocal(this), isMyPet);
    }

    /// <summary>Whether the caster is a friend of this view, and whether the hit's number is shown at all.</summary>
    public (bool friend, bool show) IsTargetFriend(ViewEntity? caster)
    {
        var player = ViewEntityManager.Instance?.Player;
        int playerId = player?.m_id ?? 0;
        if (IsLocal(caster) || (caster != null && playerId != 0 && caster.HostId == playerId))
            return (!IsLocal(this) || (caster != null && IsCampFriend(caster)), true);
        if (IsLocal(this)) return (caster != null && IsCampFriend(caster), true);
        if (m_entity != null && HostId != 0 && playerId != 0 && HostId == playerId) return (false, true);
        return (false, false);
    }

    /// <summary>The camp relation of the current scene reads friend; no scene gives camps yet, so none is.</summary>
    protected virtual bool IsCampFriend(ViewEntity other) => false;

    /// <summary>Sends the damage number: the type plus 200 on the player or its pet, plus 100 elsewhere, in its row's format.</summary>
    public void ShowSkillDamageHud(ViewEntity? caster, DamageType damageType, string value, bool isPlayerView, bool isMyPet)
    {
        uint id = (uint)damageType + (isPlayerView || isMyPet ? 200u : 100u);
        SendDamageValue(isPlayerView, id, DamageText(id, caster?.classType == ClassType.Pet, value));
    }

    /// <summary>Sends one number or word of this view to the HUD (event 185: view, flag, id, text).</summary>
    protected void SendDamageValue(bool isPlayerView, uint id, string text)
    {
        object flag = isPlayerView ? s_true : s_false, boxedId = IdBox(id);
        if (m_damageArgsBusy)
        {
            // A number sent by a listener of this view's number: the outer one is still being read.
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, [this, flag, boxedId, text]);
            return;
        }
        var args = m_damageArgs ??= new object[4];
        args[0] = this;
        args[1] = flag;
        args[2] = boxedId;
        args[3] = text;
        m_damageArgsBusy = true;
        try
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, args);
        }
        finally
        {
            m_damageArgsBusy = false;
        }
    }

    // Hits come many a frame, so one number makes nothing new once warm: the event's array is the view's own,
    // refilled for each number (its listeners read it during the call and copy what they keep), the flag and the
    // id are shared boxes, and each shown text is made once per format and value.
    private object[]? m_damageArgs;
    private bool m_damageArgsBusy;
    private static readonly object s_true = true, s_false = false;
    private static readonly object?[] s_idBoxes = new object?[512];
    private static readonly Dictionary<(string? format, string? petFormat, string value), string> s_damageTexts = new();
    private const int DamageTextsKept = 1024;

    private static object IdBox(uint id) => id < (uint)s_idBoxes.Length ? s_idBoxes[id] ??= id : id;

    // The value without its sign, in the row's format, then in the pet's; a full cache starts again rather than grow.
    private static string DamageText(uint id, bool byPet, string value)
    {
        string? format = DamageNumRow(id)?.m_textStatus is { Length: > 0 } f ? f : null;
        string? petFormat = byPet ? MyUtils.Translate("#{0}") : null;
        var key = (format, petFormat, value);
        if (s_damageTexts.TryGetValue(key, out var text)) return text;
        text = value.Replace("-", "", StringComparison.Ordinal);
        if (format != null) text = SafeFormat(format, text, id);
        if (petFormat != null) text = SafeFormat(petFormat, text, id);
        if (s_damageTexts.Count >= DamageTextsKept) s_damageTexts.Clear();
        s_damageTexts[key] = text;
        return text;
    }

    // A format text from a table that does not take one argument is logged and the bare value shown.
    protected static string SafeFormat(string format, string value, uint id)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Warning($"view: the damage text format of row {id} is not usable: \"{format}\"");
            return value;
        }
    }

    protected static worldConfig_damageNum? DamageNumRow(uint id)
    {
        try
        {
            var (row, found) = ConfigDataMP.GetworldConfig_damageNum(id);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static float HitAniInterval => ConfigDataMP.Getconst_const()?.GetfloatVal(const_const.float_hitAniInterval) ?? 0;

    /// <summary>Plays "hurt01" on a resting, uncontrolled view for a skill that makes its target suffer, at most once per interval.</summary>
    public void OnCharacterHit(DamageSourceType sourceType, uint sourceId, DamageType damageType, int value)
    {
        var ani = Animator;
        if (ani == null || FullState.HasState((int)CHARACTER_STATE.CS_DIE)) return;
        bool resting = m_characterAI?.IsInState(CHARACTER_STATE.CS_IDLE) == true
            || (!ani.InTransition(0) && Array.IndexOf(s_hitIdleHashes, ani.Current(0).NameHash) >= 0);
        if (!resting) return;
        if (FullState.HasState((int)CHARACTER_STATE.CS_DIZZY) || FullState.HasState((int)CHARACTER_STATE.CS_ICEBOUND)
            || FullState.HasState((int)CHARACTER_STATE.CS_BEPUSHED))
            return;
        if (sourceType != DamageSourceType.DST_Skill) return;
        bool hurts = damageType is DamageType.DT_COMMON_DAMAGE or DamageType.DT_CRIT_DAMAGE or DamageType.DT_DODGE_DAMAGE or DamageType.DT_HIT_CATCH
            || (damageType == DamageType.DT_ABSORB_DAMAGE && value != 0);
        if (!hurts || (SkillRecord(sourceId)?.m_isSufferAction ?? 0) < 1) return;
        if (m_markLastHitTime != 0 && Now - m_markLastHitTime < HitAniInterval) return;
        m_markLastHitTime = Now;
        CrossFadeAnimation(s_hurtHash, 0, 0);
    }

    /// <summary>The white flash of a struck monster or NPC; players never flash.</summary>
    public void OnCharacterTwinkle(ViewEntity? caster, DamageSourceType sourceType, uint sourceId, DamageType damageType, int value)
    {
        PlaySufferSound(caster, sourceType, sourceId);
        if (this is ViewAvatar || value == 0) return;
        if (damageType is DamageType.DT_DODGE_DAMAGE or DamageType.DT_HEAL_DAMAGE or DamageType.DT_IMMUNE_PHYSICAL or DamageType.DT_ABSORB_DAMAGE
            or DamageType.DT_BLOOD_SUCK or DamageType.DT_IMMUNE_MAGIC or DamageType.DT_IMMUNE_ASSISTANT)
            return;
        if (m_aniShanbai is not { Count: > 0 }) return;
        if (sourceType == DamageSourceType.DST_Skill && (SkillRecord(sourceId)?.m_isBlink ?? 0) >= 1)
            foreach (var a in m_aniShanbai)
                if (IsAlive(a)) a.Play(s_flashHash, 0, 0);
        // The flash is made for the detailed model, so the struck view keeps it from now on.
        if (Object.Get<LodGroup>() is { } lod) lod.ForceLevel(0);
    }

    /// <summary>The hit effect of the skill, buff or creation that struck, and the camera shake of the player's own hits.</summary>
    public void OnCharacterHitEffect(ViewEntity? caster, DamageSourceType sourceType, uint sourceId, DamageType damageType)
    {
        if (damageType == DamageType.DT_BLOOD_SUCK) return;
        int effect = sourceType == DamageSourceType.DST_Skill ? SkillRecord(sourceId)?.m_sufferFX ?? 0 : 0;
        if (sourceType == DamageSourceType.DST_Skill)
        {
            var shake = ClientSkill.GetShakePara(sourceId);
            if (!string.IsNullOrEmpty(shake.path) && shake.start < shake.end && (IsLocal(caster) || (IsLocal(this) && shake.isAll)))
                EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, [shake.path, shake.end - shake.start]);
        }
        PlayDamageEffet(caster, effect, sourceId, sourceType);
    }

    /// <summary>Spawns a hit effect on this view, restarting it, unless a pause frame holds the same effect.</summary>
    public virtual void PlayDamageEffet(ViewEntity? caster, int effectId, uint sourceId, DamageSourceType sourceType)
    {
        if (!Object.ActiveInTree || (!IsAppeareShowed && !IsLocal(caster))) return;
        if (effectId == 0 || IsFxBudgetOver(GlobalConst.FXType.Hit, this)) return;
        if (effectId == -1) effectId = AttackerModelSufferFx(caster);
        if (effectId == -1) return;
        var row = EffectManager.Records((uint)effectId);
        if (row == null || row.m_deadTime == 0 || m_pausedHitedSkillFxList.Contains(effectId)) return;
        m_hitedFxTimeDic[effectId] = Now;
        m_hitedSkillFxSrcIdDic[effectId] = IsLocal(caster) && sourceType == DamageSourceType.DST_Skill ? sourceId : 0;
        RunFx(EffectManager.Instance.CreateFxByIDAsync((uint)effectId, Transform.Position, Transform.EulerAngles, this, null, spawned =>
        {
            if (!IsAlive(this)) return;
            // The effect's list is kept and refilled: hits come many a frame.
            if (!m_hitedFxDic.TryGetValue(effectId, out var list)) m_hitedFxDic[effectId] = list = new List<Transform>(1);
            list.Clear();
            list.AddRange(spawned);
            foreach (var fx in spawned)
            {
                // Restarted first: switching an effect off clears its tag.
                fx.Object.Activate(false);
                fx.Object.Activate(true);
                FxInfo.SetFxInfo(fx, GlobalConst.FXType.Hit, (uint)effectId, caster, this);
            }
        }, 0));
    }

    /// <summary>
    /// The default hit effect of the attacker's model: the model of its creature row, or of its pet row when it has
    /// none, and that model's hit effect; -1 when any of them is missing.
    /// </summary>
    public static int AttackerModelSufferFx(ViewEntity? caster)
    {
        int templet = caster switch
        {
            ViewMonster m => m.templetID,
            ViewNPCBase n => n.templetID,
            ViewPet p => p.m_entity?.petId ?? 0,
            _ => 0,
        };
        if (caster == null || templet <= 0) return -1;
        try
        {
            string? model = ConfigDataMP.creep_bases?.Getcreep_base((uint)templet) is (var creep, true)
                ? creep.m_resource
                : ConfigDataMP.petData_petDatas?.GetpetData_petData((uint)templet) is (var pet, true) ? pet.m_resource : null;
            if (string.IsNullOrEmpty(model)) return -1;
            return ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(model) is (var res, true) ? (int)res.m_sufferFX : -1;
        }
        catch (ConfigTableUnavailableException)
        {
            return -1;
        }
    }

    /// <summary>The reactions of a predicted hit of the player's own skill, before the server reports it.</summary>
    public virtual void OnPreHit(ViewEntity? caster, uint skillId)
    {
        if (!IsAlive(this)) return;
        OnCharacterHit(DamageSourceType.DST_Skill, skillId, DamageType.DT_COMMON_DAMAGE, 1);
        OnCharacterTwinkle(caster, DamageSourceType.DST_Skill, skillId, DamageType.DT_COMMON_DAMAGE, 1);
        OnCharacterHitEffect(caster, DamageSourceType.DST_Skill, skillId, DamageType.DT_COMMON_DAMAGE);
        caster?.OnHitCallback(this, (int)skillId);
    }
}

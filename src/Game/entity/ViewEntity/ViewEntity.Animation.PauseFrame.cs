using System.Collections;
using Engine;
using Game.Combat;
using Game.Render;

namespace Game.Entity;

// The skill pause frame (hit stop): an entered skill state may arm a pause by the skill's chance; the first hit
// of that skill then freezes the local player's animators and state effects, the struck views and their hit
// effects one frame later, until the skill's frame count has passed and everything resumes together.
public partial class ViewEntity
{
    public readonly List<AnimatorStateBehaviour> m_animatorStateBehaviourList = new();
    public uint m_skillPauseFrameSkillId;
    public bool m_skillPauseFrameOnceFlag;
    public bool m_isOtherInSkillPauseFrame;
    // m_isSelfInSkillPauseFrame sits with the state hooks: the stick walk waits on it.
    public readonly List<ViewEntity> m_hitTargets = new();
    public int m_skillPauseFrameFxPauseDelay = 1;
    public Routine? m_skillPauseFrameTakeCoro;
    public Routine? m_skillPauseFrameResumeCoro;

    /// <summary>The draw of the pause chance (uniform in [0, 1)); tests fix it.</summary>
    public static Func<float> PauseFrameDraw { get; set; } = static () => EngineRandom.Value;

    /// <summary>The clock of hit-effect lives (real time since start-up, seconds).</summary>
    public static Func<double> PauseFrameClock { get; set; } = static () => GameTime.RealSinceStartup;

    public void OnAnimatorStateEnter(AnimatorStateBehaviour behaviour)
    {
        m_animatorStateBehaviourList.Add(behaviour);
        StartSkillPauseFrame();
    }

    // Arms a pause for the skill now playing, by its chance, when the state just entered is the first of the
    // skill's last animation; only the local player with a target pauses.
    private void StartSkillPauseFrame()
    {
        if (!isPlayer || m_releaseTarget == null) return;
        uint skillId = CurrentSkillId();
        var row = ClientSkill.Records(skillId);
        if (row == null) return;
        string last = LastPiece(row.m_animation);
        if (last.Length == 0 || m_animatorStateBehaviourList.Count == 0 || last != m_animatorStateBehaviourList[0].stateName) return;
        if (row.m_hitStopFramePro > PauseFrameDraw())
        {
            m_skillPauseFrameSkillId = skillId;
            m_skillPauseFrameOnceFlag = true;
        }
    }

    public void OnAnimatorStateExit(AnimatorStateBehaviour behaviour)
    {
        m_animatorStateBehaviourList.Remove(behaviour);
        if (!isPlayer) return;
        SkillPauseFrameResumeInSelf();
        m_skillPauseFrameSkillId = 0;
    }

    /// <summary>Ends any pause frame at once and disarms it.</summary>
    public void ExitSkillPauseFrame()
    {
        if (!isPlayer) return;
        SkillPauseFrameResumeInSelf();
        m_skillPauseFrameSkillId = 0;
    }

    private uint CurrentSkillId()
    {
        var ai = m_characterAI;
        if (ai == null) return 0;
        if (ai.IsInState(CHARACTER_STATE.CS_SKILL)) return ai.m_skillState?.m_skillID ?? 0;
        if (ai.IsInState(CHARACTER_STATE.CS_MOVESKILL)) return ai.m_moveSkillState?.m_skillID ?? 0;
        if (ai.IsInState(CHARACTER_STATE.CS_NORMALSKILL)) return ai.m_normalSkillState?.m_skillID ?? 0;
        return 0;
    }

    private static string LastPiece(string? list)
    {
        if (string.IsNullOrEmpty(list)) return "";
        int cut = list.LastIndexOf(',');
        return cut >= 0 ? list[(cut + 1)..] : list;
    }

    /// <summary>The caster's skill struck a view: the armed pause starts at the first such hit.</summary>
    public void OnHitCallback(ViewEntity? struck, int skillId)
    {
        if (!isPlayer) return;
        if (struck != null && !m_hitTargets.Contains(struck)) m_hitTargets.Add(struck);
        if (!SkillPauseFrameTakeInSelf((uint)skillId)) return;
        var row = ClientSkill.Records((uint)skillId);
        m_skillPauseFrameTakeCoro = StartRoutine(SkillPauseFrameTakeInOtherCoro(m_skillPauseFrameFxPauseDelay, (uint)skillId));
        m_skillPauseFrameResumeCoro = StartRoutine(SkillPauseFrameResumeCoro(row?.m_stopFrameNum ?? 0));
    }

    private bool SkillPauseFrameTakeInSelf(uint skillId)
    {
        if (!Object.ActiveInTree || skillId != m_skillPauseFrameSkillId || skillId == 0 || !m_skillPauseFrameOnceFlag) return false;
        m_skillPauseFrameOnceFlag = false;
        m_isSelfInSkillPauseFrame = true;
        SetAnimationSpeed(0);
        foreach (var b in m_animatorStateBehaviourList) b.PauseFx();
        return true;
    }

    private IEnumerator SkillPauseFrameTakeInOtherCoro(int frames, uint skillId)
    {
        for (int i = 0; i < frames; i++) yield return null;
        m_skillPauseFrameTakeCoro = null;
        if (!m_isSelfInSkillPauseFrame) yield break;
        m_isOtherInSkillPauseFrame = true;
        foreach (var v in m_hitTargets.ToArray())
            if (IsAlive(v)) v.SkillPauseFrameTakeInOther(skillId);
    }

    private IEnumerator SkillPauseFrameResumeCoro(int frames)
    {
        // A count of 0 or less resumes within the frame the pause started in.
        for (int i = 0; i < frames; i++) yield return null;
        m_skillPauseFrameResumeCoro = null;
        SkillPauseFrameResumeInSelf();
    }

    private void SkillPauseFrameResumeInSelf()
    {
        if (!m_isSelfInSkillPauseFrame && !m_isOtherInSkillPauseFrame) return;
        m_isSelfInSkillPauseFrame = m_isOtherInSkillPauseFrame = false;
        SetAnimationSpeed(1);
        foreach (var b in m_animatorStateBehaviourList) b.ResumeFx();
        if (m_skillPauseFrameResumeCoro != null) StopRoutine(m_skillPauseFrameResumeCoro);
        if (m_skillPauseFrameTakeCoro != null) StopRoutine(m_skillPauseFrameTakeCoro);
        m_skillPauseFrameResumeCoro = m_skillPauseFrameTakeCoro = null;
        foreach (var v in m_hitTargets)
            if (IsAlive(v)) v.SkillPauseFrameResumeInOther(m_skillPauseFrameSkillId);
        m_hitTargets.Clear();
    }

    private void SkillPauseFrameTakeInOther(uint skillId)
    {
        SetAnimationSpeed(0);
        if (LiveHitEffect(skillId) is not { } key) return;
        if (!m_pausedHitedSkillFxList.Contains(key)) m_pausedHitedSkillFxList.Add(key);
        foreach (var t in m_hitedFxDic[key])
            if (IsAlive(t))
            {
                EffectHelper.Pause(t.Object);
                EffectHelper.PauseAnimatorInFx(t.Object);
            }
    }

    private void SkillPauseFrameResumeInOther(uint skillId)
    {
        SetAnimationSpeed(1);
        m_pausedHitedSkillFxList.Clear();
        if (skillId == 0 || LiveHitEffect(skillId) is not { } key) return;
        foreach (var t in m_hitedFxDic[key])
            if (IsAlive(t))
            {
                EffectHelper.Play(t.Object);
                EffectHelper.ResumeAnimatorInFx(t.Object);
            }
    }

    // The skill's hit effect on this view, when this skill of the player spawned it and it still lives.
    private int? LiveHitEffect(uint skillId)
    {
        int key = ClientSkill.Records(skillId)?.m_sufferFX ?? 0;
        if (!m_hitedSkillFxSrcIdDic.TryGetValue(key, out var src) || src != skillId) return null;
        if (!m_hitedFxTimeDic.TryGetValue(key, out var spawned) || !m_hitedFxDic.ContainsKey(key)) return null;
        var row = EffectManager.Records((uint)key);
        if (row == null || !(row.m_deadTime > PauseFrameClock() - spawned)) return null;
        return key;
    }
}

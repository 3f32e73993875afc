using Engine;

namespace Game.Entity;

// Plays animation states on the main animator and on the animators of attached parts that move with it.
public partial class ViewEntity
{
    private const float CrossFadeLength = 0.05f;

    public Animator? m_ani;
    public List<Animator>? m_aniAppendList;

    public Animator? Animator => EngineObject.IsAlive(m_ani) ? m_ani : null;

    /// <summary>The move speed in units a second; the animators' "MoveSpeed" follows it.</summary>
    public float Speed
    {
        get => m_speed;
        set
        {
            m_speed = value;
            SetAnimatorParam(AnimParameter.MoveSpeed, value);
        }
    }

    /// <summary>Set by the transformation: the idle a transformed view falls back to (1: fight idle).</summary>
    public bool m_isTransformed;
    public int m_transformIdleAndRunMode;

    public bool CrossFadeAnimation(int hash, float normalizedTime, int layer)
    {
        var ani = Animator;
        if (hash == 0 || ani == null || layer >= ani.LayerCount) return false;
        if (!ani.HasState(layer, hash))
        {
            if (!m_isTransformed) return false;
            hash = m_transformIdleAndRunMode == 1 ? AniName.idleFightHash : AniName.idleNormalHash;
        }
        if (ani.InTransition(layer)) return PlayAnimation(hash, normalizedTime, layer);
        if (ani.Current(layer).NameHash == hash)
        {
            PlayAnimation(hash, 0, layer);
            return false;
        }
        ani.CrossFade(hash, CrossFadeLength, layer, normalizedTime);
        if (m_aniAppendList != null)
            foreach (var a in m_aniAppendList)
                if (EngineObject.IsAlive(a)) a.CrossFade(hash, CrossFadeLength, layer, normalizedTime);
        return true;
    }

    /// <summary>
    /// Starts the state at once at <paramref name="normalizedTime"/> of its clip, so 1 is the clip's last pose
    /// whatever its length.
    /// </summary>
    public virtual bool PlayAnimation(int hash, float normalizedTime, int layer)
    {
        var ani = Animator;
        if (ani == null || layer >= ani.LayerCount) return false;
        ani.Play(hash, layer, normalizedTime);
        if (m_aniAppendList != null)
            foreach (var a in m_aniAppendList)
                if (EngineObject.IsAlive(a)) a.Play(hash, layer, normalizedTime);
        return true;
    }

    public void SetAnimatorParam(int id, float value)
    {
        Animator?.Params.Set(id, value);
        if (m_aniAppendList != null)
            foreach (var a in m_aniAppendList)
                if (EngineObject.IsAlive(a)) a.Params.Set(id, value);
    }

    public void SetAnimatorParam(int id, bool value)
    {
        Animator?.Params.Set(id, value);
        if (m_aniAppendList != null)
            foreach (var a in m_aniAppendList)
                if (EngineObject.IsAlive(a)) a.Params.Set(id, value);
    }

    public void SetAnimationSpeed(float speed)
    {
        if (Animator is { } ani) ani.Speed = speed;
        if (m_aniAppendList != null)
            foreach (var a in m_aniAppendList)
                if (EngineObject.IsAlive(a)) a.Speed = speed;
    }

    // The main animator's clips, fetched on the first query and kept until the animator changes (also when the
    // field is written directly, as the view's creation does).
    private AnimationClip[]? m_aniClips;
    private Animator? m_aniClipsOf;

    /// <summary>The clips of the main animator's controller, cached until <see cref="ChangeAnimator"/>; absent without an animator.</summary>
    public AnimationClip[]? AniClips
    {
        get
        {
            var ani = Animator;
            if (ani == null) return null;
            if (m_aniClips == null || !ReferenceEquals(m_aniClipsOf, ani))
            {
                m_aniClips = ani.Clips.ToArray();
                m_aniClipsOf = ani;
            }
            return m_aniClips;
        }
    }

    /// <summary>Seconds of the main animator's first clip of that exact name; 0 when none.</summary>
    public float GetAniClipLengthByName(string name)
    {
        var clips = AniClips;
        if (clips == null) return 0;
        foreach (var c in clips)
            if (EngineObject.IsAlive(c) && c.Name == name) return c.Length;
        return 0;
    }

    /// <summary>Clip times are the states' own; setting one by name does nothing.</summary>
    public void SetAnimationTime(string name, float time) { }

    /// <summary>A new main animator; what was cached of the old one goes with it.</summary>
    public void ChangeAnimator(Animator? animator)
    {
        m_ani = animator;
        m_aniClips = null;
        m_aniClipsOf = null;
        DropBehaviourCaches();
    }
}

namespace Engine;

/// <summary>The clip of an <see cref="AnimationTrack"/>: the state (or clip) the bound animator plays.</summary>
public sealed class AnimationPlayableAsset : ClipAsset
{
    /// <summary>The name of the state or clip played.</summary>
    public string clip = "";

    /// <summary>A clip put in place of the named one (the player copy's own clip of the same name).</summary>
    public AnimationClip? Clip;

    public override ClipCaps Caps => ClipCaps.Looping | ClipCaps.Extrapolation | ClipCaps.Blending;
    public override double Length => Clip?.Length ?? 0;

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new PlainClipLogic();
}

/// <summary>Plays on the bound animator the state of the clip that weighs most.</summary>
public sealed class AnimationTrack : Track
{
    public override Type? BindingType => typeof(Animator);

    public override ClipAsset? CreateClipAsset(string type) =>
        type is "AnimationPlayableAsset" or "AnimationClip" ? new AnimationPlayableAsset() : null;

    public override TrackMixer CreateMixer(TimelinePlayer director) => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private int m_playing;

        public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
        {
            if (binding is not Animator animator || !EngineObject.IsAlive(animator)) return;
            int best = -1;
            float weight = 0;
            for (int i = 0; i < inputs.Length; i++)
                if (inputs[i].Weight > weight) { weight = inputs[i].Weight; best = i; }
            if (best < 0) return;
            var asset = (AnimationPlayableAsset)inputs[best].Logic.Clip.Asset;
            string name = asset.Clip?.Name ?? asset.clip;
            int hash = Animator.StringToHash(name);
            if (hash == m_playing) return;
            m_playing = hash;
            animator.Play(hash);
        }
    }
}

/// <summary>The clip of an <see cref="ActivationTrack"/>: the bound object is active while one plays.</summary>
public sealed class ActivationPlayableAsset : ClipAsset
{
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new PlainClipLogic();
}

/// <summary>Keeps the bound object active while a clip plays and inactive outside; the object's state returns when the graph ends.</summary>
public sealed class ActivationTrack : Track
{
    public override Type? BindingType => typeof(SceneObject);

    public override ClipAsset? CreateClipAsset(string type) =>
        type is "ActivationPlayableAsset" or "ActivationClip" ? new ActivationPlayableAsset() : null;

    public override TrackMixer CreateMixer(TimelinePlayer director) => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private bool m_taken, m_wasActive;

        public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
        {
            if (binding is not SceneObject go || !EngineObject.IsAlive(go)) return;
            if (!m_taken) { m_taken = true; m_wasActive = go.SelfActive; }
            bool on = false;
            for (int i = 0; i < inputs.Length; i++) on |= inputs[i].Weight > 0;
            if (go.SelfActive != on) go.Activate(on);
        }

        public override void OnDestroy(object? binding)
        {
            if (m_taken && binding is SceneObject go && EngineObject.IsAlive(go) && go.SelfActive != m_wasActive) go.Activate(m_wasActive);
            m_taken = false;
        }
    }
}

using Engine;

namespace Game.Ui;

/// <summary>Pulses its image: the alpha fades between two values, once or over and over.</summary>
public sealed class UIImageCrossFadeAlpha : Behaviour
{
    public float m_Duration = 1;
    public bool m_IsLooping = true;
    public float From;
    public float To = 1;
    public bool m_IgnoreTimeScale;
    public UiImage? m_Image;
    public bool m_Forward = true;

    protected override void OnStart()
    {
        m_Image = Object.Get<UiImage>();
        DoCrossFadeAlpha();
        // A short pause at each end before the fade turns round.
        if (m_IsLooping) CallEvery(nameof(DoCrossFadeAlpha), m_Duration + 0.05f, m_Duration + 0.05f);
    }

    public void DoCrossFadeAlpha()
    {
        if (IsAlive(m_Image)) m_Image.CrossFadeAlpha(m_Forward ? To : From, m_Duration, m_IgnoreTimeScale);
        m_Forward = !m_Forward;
    }
}

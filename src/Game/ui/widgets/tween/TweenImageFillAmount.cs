/*
 * Runs an image's fill down through Tweens instead of UITweener. ActionTime stores the length,
 * which StartTweenAction reads as it builds the tween, so it must be set before the start.
 * Enabling stops the earlier tween and refills the image.
 */
using Engine;

namespace Game.Ui;

/// <summary>A countdown on an image: its fill runs from full to empty over <see cref="ActionTime"/> seconds.</summary>
public sealed class TweenImageFillAmount : Behaviour
{
    private UiImage? m_image;
    private UiGroup? m_group;
    private Tween? m_tween;
    private float actionTime;

    protected override void OnAwake()
    {
        m_tween = null;
        m_image = Object.Get<UiImage>();
        m_group = m_image?.Transform.Parent?.Object.Get<UiGroup>();
    }

    protected override void OnEnabled()
    {
        m_tween?.Stop();
        if (m_image != null && IsAlive(m_image)) m_image.FillAmount = 1;
    }

    public float ActionTime
    {
        get => actionTime;
        set
        {
            actionTime = value;
            m_image ??= Object.Get<UiImage>();
            // A group already known is made opaque; otherwise it is just looked up, and its alpha
            // stays as it is.
            if (m_group != null && IsAlive(m_group)) m_group.Alpha = 1;
            else m_group = m_image?.Transform.Parent?.Object.Get<UiGroup>();
        }
    }

    public void StartTweenAction()
    {
        m_tween?.Stop();
        if (m_image == null || !IsAlive(m_image)) return;
        var image = m_image;
        m_tween = Tweens.Value(() => image.FillAmount, f => image.FillAmount = f, 0, actionTime, image).SetEase(Ease.Linear);
    }
}

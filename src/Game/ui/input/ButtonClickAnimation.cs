/*
 * Runs one scale tween at a time on tweenTarget: a press goes towards pressedScale, a release back
 * to the scale that OnStart recorded. Each first stops the opposite tween, so the two do not pull
 * at the same scale. Disabling the element or losing the app's focus ends both through Restore.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>The element shrinks while pressed and grows back on release.</summary>
public sealed class ButtonClickAnimation : Behaviour, IPressHandler, IReleaseHandler
{
    public Transform? tweenTarget;
    public Vector3 pressedScale = new(0.8f, 0.8f, 0.8f);
    public float ScaleTime = 0.198f;
    public Vector3 m_OringinScale = Vector3.One;
    public Tween? m_MouseDownTweener, m_MouseUpTweener;
    public bool mStarted;

    protected override void OnStart()
    {
        tweenTarget ??= Transform;
        m_OringinScale = tweenTarget.LocalScale;
        mStarted = true;
    }

    public void OnPress(PointerEvent e)
    {
        // The recorded scale must exist before the first tween changes it, so a press that comes
        // before the start runs OnStart itself.
        if (!mStarted) OnStart();
        m_MouseUpTweener?.Stop();
        m_MouseUpTweener = null;
        m_MouseDownTweener = tweenTarget!.LocalScale(pressedScale, ScaleTime);
    }

    public void OnRelease(PointerEvent e)
    {
        if (!mStarted) OnStart();
        m_MouseDownTweener?.Stop();
        m_MouseDownTweener = null;
        m_MouseUpTweener = tweenTarget!.LocalScale(m_OringinScale, ScaleTime);
    }

    /// <summary>
    /// Sets the scale directly, without a tween, since the release that would grow it back may not
    /// come.
    /// </summary>
    private void Restore()
    {
        m_MouseDownTweener?.Stop();
        m_MouseUpTweener?.Stop();
        m_MouseDownTweener = m_MouseUpTweener = null;
        if (tweenTarget != null && IsAlive(tweenTarget)) tweenTarget.LocalScale = m_OringinScale;
    }

    protected override void OnDisabled()
    {
        if (mStarted && tweenTarget != null) Restore();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused && mStarted) Restore();
    }
}

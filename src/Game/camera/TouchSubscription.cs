using Engine;

namespace Game.Cameras;

/// <summary>A camera's four touch handlers on the current gestures, from enabling to disabling.</summary>
internal sealed class TouchSubscription : IDisposable
{
    private Gestures? m_gestures;
    private readonly Action<Gesture> m_start, m_up, m_swipe, m_pinch;

    /// <summary>
    /// The frame time a touch's pixels are scaled by. The cameras turn by pixels × frame time × sensitivity, tuned
    /// for the game's 30 frames a second; scaled by the real frame time, a drag on an uncapped desktop (hundreds of
    /// frames a second) turned the view by a few degrees only, so a pixel turns the same at every frame rate.
    /// </summary>
    public const float InputFrameTime = 1f / 30f;

    public TouchSubscription(Action<Gesture> start, Action<Gesture> up, Action<Gesture> swipe, Action<Gesture> pinch, bool alwaysSendSwipe)
    {
        (m_start, m_up, m_swipe, m_pinch) = (start, up, swipe, pinch);
        m_gestures = Gestures.Current;
        if (alwaysSendSwipe) m_gestures.AlwaysSendSwipe = true;
        m_gestures.TouchStarted += m_start;
        m_gestures.TouchEnded += m_up;
        m_gestures.Swiped += m_swipe;
        m_gestures.Pinched += m_pinch;
    }

    public void Dispose()
    {
        if (m_gestures == null) return;
        m_gestures.TouchStarted -= m_start;
        m_gestures.TouchEnded -= m_up;
        m_gestures.Swiped -= m_swipe;
        m_gestures.Pinched -= m_pinch;
        m_gestures = null;
    }

    /// <summary>
    /// The touch state of the free cameras at a touch's start: two fingers off the UI pinch (or swipe while a
    /// joystick moves), fewer fingers on the UI than touch swipe, else nothing.
    /// </summary>
    public static TouchState FreeStart(Gesture g, bool joystickMoving)
    {
        int overUi = 0;
        foreach (var f in g.Fingers) if (f.IsOverUi) overUi++;
        if (g.TouchCount > 1 && overUi == 0) return joystickMoving ? TouchState.swipe : TouchState.pinch;
        return overUi < g.TouchCount ? TouchState.swipe : TouchState.none;
    }
}

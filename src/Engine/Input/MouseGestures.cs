using System.Numerics;

namespace Engine;

/// <summary>
/// Makes touches of the mouse for <see cref="Gestures"/>, so the desktop drives what a touch screen would: the
/// left button held is finger 0 (a drag that starts over UI is over UI), and each wheel notch with no button
/// held is a two-finger touch of its own at the pointer that pinches 30 px apart (forward) or together
/// (backward) and ends at once.
/// </summary>
public sealed class MouseGestures
{
    /// <summary>How far one wheel notch pinches, in pixels.</summary>
    public const float NotchPinch = 30;

    private readonly Gestures? m_fixed;
    private Gestures m_gestures;
    private bool m_down;
    private readonly List<UiRaycastResult> m_hits = new();

    public MouseGestures(Gestures gestures)
    {
        m_fixed = gestures;
        m_gestures = gestures;
    }

    /// <summary>Feeds whichever gestures are current when a frame's mouse comes, and asks the UI what lies under the pointer.</summary>
    public MouseGestures()
    {
        m_gestures = Gestures.Current;
        IsOverUi = OverAnyUi;
    }

    /// <summary>Whether a point of the screen lies over UI; none means never.</summary>
    public Func<Vector2, bool>? IsOverUi { get; set; }

    // The pointer router's own test when there is one, so a touch counts as over the UI exactly when the UI takes it.
    private bool OverAnyUi(Vector2 p)
    {
        if (PointerRouter.Current is { } router) return router.IsPointerOverUi(p);
        m_hits.Clear();
        UiEventSystem.Raycast(p, m_hits);
        return m_hits.Count > 0;
    }

    /// <summary>
    /// Feeds one frame of the mouse: its position (from the bottom-left), the left and right buttons, the wheel's
    /// notches and whether the left button went down since the last frame (a click within the frame is a touch
    /// that begins and ends in it).
    /// </summary>
    public void Step(Vector2 position, bool left, bool right, float wheel, bool leftPressed = false)
    {
        if (m_fixed == null && !ReferenceEquals(m_gestures, Gestures.Current))
        {
            // A drag under way belongs to the gestures it began on.
            if (m_down) m_gestures.EndTouch(0);
            m_down = false;
            m_gestures = Gestures.Current;
        }
        if (left && !m_down)
        {
            m_down = true;
            m_gestures.BeginTouch(0, position, IsOverUi?.Invoke(position) ?? false);
        }
        else if (left) m_gestures.MoveTouch(0, position);
        else if (m_down)
        {
            m_down = false;
            m_gestures.EndTouch(0);
        }
        else if (leftPressed)
        {
            m_gestures.BeginTouch(0, position, IsOverUi?.Invoke(position) ?? false);
            m_gestures.EndTouch(0);
        }
        if (wheel == 0 || left || right) return;
        int notches = (int)MathF.Round(MathF.Abs(wheel));
        float sign = MathF.Sign(wheel);
        for (int i = 0; i < Math.Max(1, notches); i++) Notch(position, sign);
    }

    /// <summary>Feeds this frame's mouse from <see cref="Input"/>.</summary>
    public void Step() =>
        Step(Input.Mouse.Position, Input.Mouse.IsDown(MouseButton.Left), Input.Mouse.IsDown(MouseButton.Right), Input.Mouse.Scroll,
            Input.Mouse.Pressed(MouseButton.Left));

    private void Notch(Vector2 at, float sign)
    {
        bool overUi = IsOverUi?.Invoke(at) ?? false;
        float half = sign > 0 ? 15 : 30;
        m_gestures.BeginTouch(0, at - new Vector2(half, 0), overUi);
        m_gestures.BeginTouch(1, at + new Vector2(half, 0), overUi);
        m_gestures.MoveTouch(1, at + new Vector2(half + sign * NotchPinch, 0));
        m_gestures.EndTouch(1);
        m_gestures.EndTouch(0);
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// The headless host's input: tests and drivers move the mouse, hold buttons and keys, turn the wheel and
/// type; each frame reports the state at that moment. Wheel movement and typed text count for one frame, and so
/// does a press: one released before the frame still reaches it as a press and a release.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly object m_lock = new();
    private readonly InputSample m_state = new();

    public void MoveMouse(Vector2 position)
    {
        lock (m_lock) m_state.MousePosition = position;
    }

    public void MouseDown(MouseButton button)
    {
        lock (m_lock)
        {
            // Held already, it is no new press.
            if (!m_state.Buttons[(int)button]) m_state.ButtonsPressed[(int)button] = true;
            m_state.Buttons[(int)button] = true;
        }
    }

    public void MouseUp(MouseButton button)
    {
        lock (m_lock) m_state.Buttons[(int)button] = false;
    }

    public void Scroll(float amount)
    {
        lock (m_lock) m_state.Scroll += amount;
    }

    public void PressKey(Key key)
    {
        lock (m_lock)
        {
            if (m_state.KeysDown.Add(key)) m_state.KeysPressed.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        lock (m_lock) m_state.KeysDown.Remove(key);
    }

    public void Type(string text)
    {
        lock (m_lock) m_state.TypedText += text;
    }

    void IInputSource.Poll(InputSample sample)
    {
        lock (m_lock)
        {
            m_state.CopyTo(sample);
            m_state.Scroll = 0;
            m_state.TypedText = "";
            Array.Clear(m_state.ButtonsPressed);
            m_state.KeysPressed.Clear();
        }
    }
}

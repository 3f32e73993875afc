namespace Engine;

/// <summary>One engine's input: this frame's sample and the one before, for the pressed and released edges.</summary>
public sealed class InputState
{
    internal InputSample Current { get; } = new();
    internal InputSample Previous { get; } = new();

    private object? m_keyboardOwner;
    private bool m_capturedThisFrame;

    /// <summary>A field holds the keyboard, or held it at some moment of this frame (so the key that ended the edit stays its own).</summary>
    internal bool KeyboardCaptured => m_keyboardOwner != null || m_capturedThisFrame;

    internal void Capture(object owner)
    {
        m_keyboardOwner = owner;
        m_capturedThisFrame = true;
    }

    internal void Release(object owner)
    {
        if (ReferenceEquals(m_keyboardOwner, owner)) m_keyboardOwner = null;
    }

    /// <summary>Moves to the next frame: the current sample becomes the previous one and the source fills a new one.</summary>
    internal void Advance(IInputSource? source)
    {
        Current.CopyTo(Previous);
        Current.Clear();
        m_capturedThisFrame = m_keyboardOwner != null;
        if (source == null) return;
        try { source.Poll(Current); }
        catch (Exception ex)
        {
            // A failing device must not stop the frame; this frame reads as no input.
            Log.Exception(ex, "The input source failed; no input this frame");
            Current.Clear();
        }
    }
}

namespace Engine;

/// <summary>One engine's input: this frame's sample and the one before, for the pressed and released edges.</summary>
public sealed class InputState
{
    internal InputSample Current { get; } = new();
    internal InputSample Previous { get; } = new();

    /// <summary>Moves to the next frame: the current sample becomes the previous one and the source fills a new one.</summary>
    internal void Advance(IInputSource? source)
    {
        Current.CopyTo(Previous);
        Current.Clear();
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

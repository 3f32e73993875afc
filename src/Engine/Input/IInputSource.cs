namespace Engine;

/// <summary>A device or a script that reports the input state once per frame, before the frame's updates.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="sample"/> (cleared beforehand) with this frame's state.</summary>
    void Poll(InputSample sample);
}

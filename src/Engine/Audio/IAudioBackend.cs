namespace Engine;

/// <summary>
/// Where the studio's mix goes: the desktop's audio device, a capture file. Each call passes the next frames of
/// interleaved stereo at <see cref="AudioClip.MixRate"/>; the span is reused after the call returns.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Write(ReadOnlySpan<float> stereo);
}

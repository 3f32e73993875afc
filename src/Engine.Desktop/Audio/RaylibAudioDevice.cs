using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the studio's mix on the desktop's audio device through one Raylib stream: the studio writes each frame's
/// frames, and the stream takes them a buffer at a time as the device asks. Where no device opens the studio keeps
/// mixing without it.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioBackend
{
    private const int BufferFrames = 2048;
    // More than this much waiting sound means the device fell behind: the oldest is dropped, so the sound stays in time.
    private const int MaxQueuedFrames = AudioClip.MixRate / 4;

    private readonly AudioStream m_stream;
    private readonly float[] m_queue = new float[MaxQueuedFrames * 2 * 2];
    private readonly short[] m_buffer = new short[BufferFrames * 2];
    private int m_queued;
    private bool m_disposed;

    private RaylibAudioDevice(AudioStream stream) => m_stream = stream;

    /// <summary>The device, or null (logged) when none opens.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("sound: no audio device; the mix runs without one");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioClip.MixRate, 16, 2);
            Raylib.PlayAudioStream(stream);
            Log.Info("sound: the mix plays on the audio device");
            return new RaylibAudioDevice(stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"sound: the audio device could not be opened ({ex.Message}); the mix runs without one");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (m_disposed) return;
        if (stereo.Length > m_queue.Length) stereo = stereo[^m_queue.Length..];
        int room = m_queue.Length - m_queued;
        if (stereo.Length > room)
        {
            int drop = stereo.Length - room;
            m_queue.AsSpan(drop, m_queued - drop).CopyTo(m_queue);
            m_queued -= drop;
        }
        stereo.CopyTo(m_queue.AsSpan(m_queued));
        m_queued += stereo.Length;
        if (m_queued > MaxQueuedFrames * 2)
        {
            int drop = m_queued - MaxQueuedFrames * 2;
            m_queue.AsSpan(drop, m_queued - drop).CopyTo(m_queue);
            m_queued -= drop;
        }
        while (Raylib.IsAudioStreamProcessed(m_stream))
        {
            int n = Math.Min(m_queued, m_buffer.Length);
            for (int i = 0; i < n; i++) m_buffer[i] = AudioClip.ToPcm16(m_queue[i]);
            Array.Clear(m_buffer, n, m_buffer.Length - n);
            m_queue.AsSpan(n, m_queued - n).CopyTo(m_queue);
            m_queued -= n;
            fixed (short* p = m_buffer) Raylib.UpdateAudioStream(m_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        Raylib.UnloadAudioStream(m_stream);
        Raylib.CloseAudioDevice();
    }
}

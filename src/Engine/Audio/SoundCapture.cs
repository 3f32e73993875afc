namespace Engine;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file. The header is brought up to date every second of sound, so a run
/// that ends without closing the file still leaves a readable one.
/// </summary>
public sealed class SoundCapture : IAudioBackend
{
    private readonly FileStream m_file;
    private readonly byte[] m_scratch = new byte[8192];
    private readonly byte[] m_header = new byte[44];
    private long m_dataBytes;
    private long m_lastHeaderAt;
    private bool m_disposed;

    public SoundCapture(string path)
    {
        Path = path;
        m_file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>Seconds written so far.</summary>
    public double Seconds => m_dataBytes / 4.0 / AudioClip.MixRate;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (m_disposed) return;
        int at = 0;
        while (at < stereo.Length)
        {
            int n = Math.Min(stereo.Length - at, m_scratch.Length / 2);
            for (int i = 0; i < n; i++)
            {
                short s = AudioClip.ToPcm16(stereo[at + i]);
                m_scratch[i * 2] = (byte)s;
                m_scratch[i * 2 + 1] = (byte)(s >> 8);
            }
            m_file.Write(m_scratch, 0, n * 2);
            m_dataBytes += n * 2;
            at += n;
        }
        if (m_dataBytes - m_lastHeaderAt >= AudioClip.MixRate * 4L)
        {
            WriteHeader();
            m_lastHeaderAt = m_dataBytes;
        }
    }

    private void WriteHeader()
    {
        long end = m_file.Position;
        AudioClip.WriteWavHeader(m_header, (int)Math.Min(m_dataBytes, int.MaxValue - 64), 2, AudioClip.MixRate);
        m_file.Position = 0;
        m_file.Write(m_header);
        m_file.Position = Math.Max(end, 44);
        m_file.Flush();
    }

    public void Dispose()
    {
        if (m_disposed) return;
        WriteHeader();
        m_disposed = true;
        m_file.Dispose();
    }
}

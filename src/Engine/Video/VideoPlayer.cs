using System.Text.Json;

namespace Engine;

/// <summary>
/// Plays a video file without decoding it: the image stays black (or the poster, when one is set) for the clip's
/// length, frames advance at 30 per second of real time, and the end is reported as for a real clip. The length is
/// read from "&lt;file&gt;.video.json" ({"length": seconds}) beside the file, else <see cref="DefaultLength"/>.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public const double DefaultLength = 5;
    public const double FramesPerSecond = 30;

    private bool m_playing;
    private bool m_prepared;

    /// <summary>A file path or "file://" address of the clip.</summary>
    public string Url { get; set; } = "";

    public bool Looping { get; set; }

    /// <summary>The still image shown while "playing"; null shows black.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>
    /// The picture a player would show: the poster, else one black frame; null until the clip is prepared.
    /// </summary>
    public Texture2D? OutputTexture
    {
        get
        {
            if (!m_prepared) return null;
            if (IsAlive(Texture)) return Texture;
            if (!IsAlive(m_black))
            {
                m_black = new Texture2D(1, 1) { Name = "VideoFrame" };
                m_black.SetPixel(0, 0, Color.Black);
                m_black.Apply();
            }
            return m_black;
        }
    }

    private Texture2D? m_black;

    /// <summary>Raised for a frame the player had to skip; ours decodes nothing and so never skips one.</summary>
    public event Action<VideoPlayer>? FrameDropped { add { } remove { } }

    public double Time { get; private set; }
    public double Length { get; private set; }
    public long Frame => (long)(Time * FramesPerSecond);
    public long FrameCount => (long)(Length * FramesPerSecond);
    public bool IsPlaying => m_playing;
    public bool IsPrepared => m_prepared;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? Started;
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Checks that the file exists and reads its length; a missing file raises <see cref="ErrorReceived"/>.</summary>
    public void Prepare()
    {
        var path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? Url[7..] : Url;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            m_prepared = false;
            var message = $"video: \"{Url}\" cannot be opened";
            Log.Warning(message);
            ErrorReceived?.Invoke(this, message);
            return;
        }
        Length = ReadLength(path + ".video.json");
        Time = 0;
        m_prepared = true;
        Prepared?.Invoke(this);
    }

    public void Play()
    {
        if (!m_prepared) Prepare();
        if (!m_prepared) return;
        m_playing = true;
        Started?.Invoke(this);
    }

    public void Pause() => m_playing = false;

    public void Stop()
    {
        m_playing = false;
        Time = 0;
    }

    protected override void OnUpdate()
    {
        if (!m_playing) return;
        Time += GameTime.UnscaledDelta;
        if (Time < Length) return;
        if (Looping) Time -= Length;
        else
        {
            Time = Length;
            m_playing = false;
        }
        LoopPointReached?.Invoke(this);
    }

    private static double ReadLength(string sidecar)
    {
        if (!File.Exists(sidecar)) return DefaultLength;
        try
        {
            using var doc = JsonValues.Parse(File.ReadAllBytes(sidecar));
            if (JsonValues.TryGetProperty(doc.RootElement, "length", out var l) && JsonValues.TryGetDouble(l, out var seconds) && seconds > 0)
                return seconds;
            Log.Warning($"video: \"{sidecar}\" has no positive \"length\"; {DefaultLength} s assumed");
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Warning($"video: \"{sidecar}\" is unreadable ({ex.Message}); {DefaultLength} s assumed");
        }
        return DefaultLength;
    }
}

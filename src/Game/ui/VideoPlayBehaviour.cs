using Engine;

namespace Game.Ui;

// Stands in for the UI subsystem's video-play component: the engine's player shows no picture, so this reports the
// video over when the clip's length has passed, when the file cannot be opened, or after timeLength at the latest.
public sealed class VideoPlayBehaviour : Behaviour
{
    public float timeLength;
    public bool isOver;

    private VideoPlayer? m_player;
    private double m_startedAt;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void PlayVideo(string url)
    {
        isOver = false;
        if (m_player == null)
        {
            m_player = Object.Add<VideoPlayer>();
            m_player.LoopPointReached += _ => isOver = true;
            m_player.ErrorReceived += (_, _) => isOver = true;
        }
        m_player.Url = url;
        m_startedAt = GameTime.RealSinceStartup;
        m_player.Play();
    }

    protected override void OnUpdate()
    {
        if (!isOver && m_player != null && timeLength > 0 && GameTime.RealSinceStartup - m_startedAt >= timeLength) isOver = true;
    }
}

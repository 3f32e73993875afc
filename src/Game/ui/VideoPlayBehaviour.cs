/*
 * Drives a VideoPlayer and shows its output in a TextureImage. OnAwake creates both and subscribes
 * to the player's events. PlayVideo resets the state and starts a routine that waits for the
 * prepared event to clear isPreparing, then plays. OnUpdate copies the current texture to the
 * image and sets isOver, which callers poll; the video is not stopped by it.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// Plays a video from a URL or file path into a full-parent image on its own object and reports when it is over:
/// after <see cref="timeLength"/> seconds of playing when that is set, else at the clip's last frame.
/// </summary>
public sealed class VideoPlayBehaviour : Behaviour
{
    public VideoPlayer? m_videoPlayer;
    public TextureImage? m_rawImage;
    public UIImageSelfAdaption? m_selfAdaption;
    public bool isPlaying;
    public bool isOver;
    public bool isPreparing = true;
    public float curTime;
    /// <summary>
    /// Zero or less means the clip's frame count decides the end.
    /// </summary>
    public float timeLength;

    private bool m_white;
    private Routine? m_play;
    private Action<VideoPlayer>? m_onPrepared;
    private Action<VideoPlayer, string>? m_onError;

    protected override void OnAwake()
    {
        // Anchors at the parent's corners with zero offset and size make the image fill the
        // parent.
        if (Transform is UiRect rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
        else Log.Warning($"video \"{Object.Name}\" is not on a UI rect; its image keeps its own size");

        m_videoPlayer = Object.Add<VideoPlayer>();
        // The handlers are kept in fields so that OnDestroyed can remove the very same delegates.
        m_onPrepared = _ => isPreparing = false;
        m_videoPlayer.Prepared += m_onPrepared;
        // A clip that cannot be opened never prepares: counted as over, so the start sequence waiting on it goes on.
        m_onError = (_, message) =>
        {
            Log.Warning($"video \"{Object.Name}\": {message}; counted as over");
            isOver = true;
        };
        m_videoPlayer.ErrorReceived += m_onError;

        m_rawImage = Object.Add<TextureImage>();
        m_rawImage.RaycastTarget = false;
        // Black until the first frame arrives, since the colour tints the texture and an image
        // without one would show as a plain white area.
        m_rawImage.Color = Color.Black;
        m_selfAdaption = Object.Add<UIImageSelfAdaption>();
    }

    public void SetScreenSize(int width, int height)
    {
        // Before OnAwake has created the component, the size is dropped, not remembered.
        if (m_selfAdaption == null) return;
        m_selfAdaption.m_targetWidth = width;
        m_selfAdaption.m_targetHeight = height;
    }

    public void PlayVideo(string videlUrl)
    {
        if (m_videoPlayer == null || m_rawImage == null) return;
        m_rawImage.Color = Color.Black;
        m_rawImage.Texture = null;
        m_white = false;
        m_videoPlayer.Stop();
        isPlaying = false;
        isOver = false;
        // Set before Prepare, so a prepared event raised during that call is not overwritten.
        isPreparing = true;
        m_videoPlayer.Url = videlUrl ?? "";
        // A routine still waiting for the previous clip would otherwise see the new clip's
        // prepared event and start playback a second time.
        if (m_play != null) StopRoutine(m_play);
        m_videoPlayer.Prepare();
        m_play = StartRoutine(PlayRoutine());
    }

    /// <summary>
    /// After an error isPreparing stays true, so this keeps waiting until the next PlayVideo stops
    /// it; isOver is already set by then.
    /// </summary>
    private IEnumerator PlayRoutine()
    {
        while (isPreparing) yield return null;
        m_videoPlayer!.Play();
        curTime = 0;
        isPlaying = true;
    }

    protected override void OnUpdate()
    {
        if (m_videoPlayer == null || m_rawImage == null || !isPlaying || m_videoPlayer.OutputTexture is not { } texture) return;
        // Switches the tint from black to white once per clip, on the first update that has a
        // texture.
        if (!m_white)
        {
            m_rawImage.Color = Color.White;
            m_white = true;
        }
        m_rawImage.Texture = texture;
        // Time is counted only in updates that have a texture, so a slow start does not shorten
        // the showing. Without a time limit the last frame ends it: frames count from 0, so with
        // 100 frames that is Frame 99.
        if (timeLength > 0)
        {
            curTime += GameTime.Delta;
            if (curTime >= timeLength) isOver = true;
        }
        else if (m_videoPlayer.Frame + 1 >= m_videoPlayer.FrameCount) isOver = true;
    }

    protected override void OnDestroyed()
    {
        // The player may be destroyed before this component, and then there is nothing left to
        // unsubscribe from or stop.
        if (m_videoPlayer == null || !IsAlive(m_videoPlayer)) return;
        if (m_onPrepared != null) m_videoPlayer.Prepared -= m_onPrepared;
        if (m_onError != null) m_videoPlayer.ErrorReceived -= m_onError;
        m_videoPlayer.Stop();
    }
}

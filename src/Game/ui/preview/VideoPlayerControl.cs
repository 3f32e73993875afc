using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Sits on a video panel: draws the panel's own canvas just in front of the main UI and passes the player's
/// start, end and dropped-frame reports to callbacks the scripts set.
/// </summary>
public sealed class VideoPlayerControl : Behaviour
{
    public const string CanvasPath = "UICanvas";
    public const string PlayerPath = "UICanvas/VideoTemplate";

    public Canvas? uiCanvas;
    public VideoPlayer? videoPlayer;
    public Action? frameDropped;
    public Action? loopPointReached;
    public Action? started;

    protected override void OnAwake()
    {
        uiCanvas = Transform.FindPath(CanvasPath)?.Object.Get<Canvas>();
        videoPlayer = Transform.FindPath(PlayerPath)?.Object.Get<VideoPlayer>();
        if (videoPlayer != null)
        {
            videoPlayer.FrameDropped += OnFrameDropped;
            videoPlayer.LoopPointReached += OnLoopPointReached;
            videoPlayer.Started += OnStarted;
        }
        RenderUIToMainUICamera();
    }

    protected override void OnDestroyed()
    {
        if (videoPlayer == null || !IsAlive(videoPlayer)) return;
        videoPlayer.FrameDropped -= OnFrameDropped;
        videoPlayer.LoopPointReached -= OnLoopPointReached;
        videoPlayer.Started -= OnStarted;
    }

    /// <summary>Puts the panel's canvas on the UI camera, on its layer, one unit nearer than the main UI canvas.</summary>
    public void RenderUIToMainUICamera()
    {
        if (!IsAlive(uiCanvas) || UIManager.Singleton() is not { } manager) return;
        var camera = manager.UICamera;
        uiCanvas.WorldCamera = camera;
        if (IsAlive(camera)) MyUtils.SetLayer(uiCanvas.Object, camera.Object.Layer);
        if (manager.Canvas is { } main) uiCanvas.PlaneDistance = main.PlaneDistance - 1;
    }

    private void OnFrameDropped(VideoPlayer _) => Call(frameDropped, nameof(frameDropped));
    private void OnLoopPointReached(VideoPlayer _) => Call(loopPointReached, nameof(loopPointReached));
    private void OnStarted(VideoPlayer _) => Call(started, nameof(started));

    private void Call(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"video panel \"{Object.Name}\": the {what} callback failed");
        }
    }
}

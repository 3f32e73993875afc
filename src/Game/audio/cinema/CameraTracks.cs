using System.Collections;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Audio;

/// <summary>Layer masks of the cut-scene's cameras: bit (i mod 32) for every chosen layer i.</summary>
internal static class CinemaMask
{
    public static int Of(bool[]? layers)
    {
        int mask = 0;
        if (layers == null) return 0;
        for (int i = 0; i < layers.Length; i++)
            if (layers[i]) mask |= 1 << (i % 32);
        return mask;
    }
}

// ---- Camera layer masks ----

public sealed class CullingMaskClip : ClipAsset
{
    public bool[] layer = new bool[32];
    /// <summary>The camera, by reference under the director.</summary>
    public string? storyCamera;

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) =>
        new CullingMaskBehaviour { layer = (bool[])layer.Clone(), storyCamera = director.Resolve<Camera>(storyCamera) };
}

/// <summary>Toggles the chosen layers of a camera's mask for the clip's duration and puts the mask back at its end.</summary>
public sealed class CullingMaskBehaviour : ClipLogic
{
    public bool[] layer = new bool[32];
    public Camera? storyCamera;
    public int defaultLayer;
    public bool hasChanged;

    public override void OnPlay()
    {
        if (storyCamera == null) return;
        defaultLayer = storyCamera.CullingMask;
        storyCamera.CullingMask = defaultLayer ^ CinemaMask.Of(layer);
        hasChanged = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_CAMERA_MASK_CHANGED, [storyCamera.CullingMask]);
    }

    public override void OnPause()
    {
        if (!hasChanged || storyCamera == null) return;
        storyCamera.CullingMask = defaultLayer;
        hasChanged = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_CAMERA_MASK_CHANGED, [defaultLayer]);
    }
}

public sealed class CullingMaskTrack : Track
{
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(CullingMaskClip) ? new CullingMaskClip() : null;
}

// ---- Teleport to a spawn point ----

public sealed class TransformBornClip : ClipAsset
{
    /// <summary>The spawn point, by reference under the director.</summary>
    public string? location;

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) =>
        new TransformBornBehaviour { location = director.Resolve<Transform>(location) };
}

public sealed class TransformBornBehaviour : ClipLogic
{
    public Transform? location;
}

public sealed class TransformBornTrack : Track
{
    public override Type? BindingType => typeof(Transform);
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(TransformBornClip) ? new TransformBornClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new TransformBornMixerBehaviour();
}

/// <summary>Places the bound object at the first clip's spawn point while that clip weighs; later clips are never looked at.</summary>
public sealed class TransformBornMixerBehaviour : TrackMixer
{
    public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
    {
        if (binding is not Transform target || target == null) return;
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i].Logic is not TransformBornBehaviour { location: { } loc } || loc == null) continue;
            if (inputs[i].Weight > 0)
            {
                target.Position = loc.Position;
                target.Rotation = loc.Rotation;
            }
            return;
        }
    }
}

// ---- Skip-to-end button ----

public sealed class GotoEndByButtonClip : ClipAsset
{
    /// <summary>The button's object, by reference under the director.</summary>
    public string? button;

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) =>
        new GotoEndByButtonBehaviour { button = director.Resolve<Transform>(button) };
}

/// <summary>Shows a button while the clip plays; a click jumps the cut-scene to the clip's end.</summary>
public sealed class GotoEndByButtonBehaviour : ClipLogic
{
    public Transform? button;
    public double m_time;
    public TrackClip? playable;
    private Action? m_onClick;

    public override void OnPlay()
    {
        if (button == null) return;
        playable = Clip;
        button.Object.Activate(true);
        var b = button.Object.FindInTree<UiButton>(true);
        if (b?.Clicked != null)
        {
            b.Clicked.RemoveAllListeners();
            m_onClick ??= OnClick;
            b.Clicked.AddListener(m_onClick);
        }
        m_time = Director.Time + Clip.Duration;
    }

    public void OnClick()
    {
        Log.Info($"cut-scene: the skip button jumps to {m_time:0.###} s");
        Director.Time = m_time;
        Director.Evaluate();
    }

    public override void OnPause()
    {
        if (button != null) button.Object.Activate(false);
    }
}

public sealed class GotoEndByButtonTrack : Track
{
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(GotoEndByButtonClip) ? new GotoEndByButtonClip() : null;
}

/// <summary>Sets a cut-scene camera's layer mask without a timeline, for a while or as long as it lives.</summary>
public sealed class CullingMaskChanger : Behaviour
{
    public Camera? storyCamera;
    public bool enableTimer;
    public float timer;
    public bool[] layers = new bool[32];
    public int defaultMask;
    private Camera? m_camera;
    private Routine? m_countdown;

    protected override void OnAwake()
    {
        var child = Transform.FindPath("Camera");
        m_camera = child != null ? child.Object.Get<Camera>() : null;
        if (m_camera == null) m_camera = storyCamera;
        if (m_camera == null) m_camera = MainCamera.Instance;
        if (m_camera == null) return;
        defaultMask = m_camera.CullingMask;
        m_camera.CullingMask = CinemaMask.Of(layers);
        if (enableTimer)
        {
            if (timer < 0) timer = 0;
            m_countdown = StartRoutine(RestoreLater());
        }
    }

    private IEnumerator RestoreLater()
    {
        yield return Wait.Seconds(timer);
        m_countdown = null;
        Restore();
    }

    private void Restore()
    {
        if (m_camera != null) m_camera.CullingMask = defaultMask;
    }

    protected override void OnDestroyed()
    {
        if (enableTimer && m_countdown != null) StopRoutine(m_countdown);
        Restore();
    }
}

using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Ui;
using Game.Util;

namespace Game.Render;

/// <summary>
/// Draws the 3-D world below the screen's resolution: the scene camera of the request in force draws into a pooled
/// render texture of round(scale × screen) that <see cref="rt2D"/> shows full screen under the full-size interface;
/// a request's model camera gets its own scaled target, with <see cref="rt3D"/>, a quad near its far plane, showing
/// the scene image behind the model. Requests come from the panels, the god-scene view, the record camera, the
/// cut-scene refresh and <see cref="RenderToRT"/> (497); the levels and the quality switches ask for rebuilds (498).
/// </summary>
public sealed class DynamicResolution : Behaviour
{
    public const string RenderTexture2DName = "DynamicResolution.renderTexture2D";
    public const string RenderTexture3DName = "DynamicResolution.renderTexture3D";

    /// <summary>What every target of this component's name holds (a cut-scene camera's target may be one).</summary>
    public const string TargetNamePart = "DynamicResolution.";

    public TextureImage? rt2D;
    public MeshRenderer? rt3D;
    public RenderTexture? renderTexture2D;
    public RenderTexture? renderTexture3D;
    public Camera? uiCamera;
    public CameraRTData? currentRTDate;
    public Camera? cacheCamera2D;

    private EventDelegate? m_onEnable, m_onUpdate;
    // What the last log line named: a new camera or a new size is logged again.
    private (Camera?, int, int) m_lastLogged;

    /// <summary>The performance level's render scale. Our addition: tests and tools hand in their own.</summary>
    public static Func<float> LevelScreenScale { get; set; } = () => PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.ScreenScale;

    /// <summary>The settings of a target of <paramref name="scale"/> for <paramref name="camera"/>. Our addition.</summary>
    public readonly record struct TargetSettings(int Width, int Height, int Depth, RenderTextureFormat Format, int Samples, MemorylessMode Memoryless);

    protected override void OnAwake()
    {
        uiCamera = Object.FindInAncestors<Camera>();
        if (IsAlive(uiCamera)) uiCamera.Clear = CameraClear.Solid;
        if (IsAlive(rt2D)) rt2D.Object.Activate(false);
        if (IsAlive(rt3D)) rt3D.Object.Activate(false);
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, m_onEnable ??= OnScreenScaleEnable);
        bus.RegistListener(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, m_onUpdate ??= OnScreenScaleUpdate);
    }

    protected override void OnDestroyed()
    {
        var bus = EventMgr.Instance;
        if (m_onEnable != null) bus.UnRegistListener(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, m_onEnable);
        if (m_onUpdate != null) bus.UnRegistListener(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, m_onUpdate);
        // The pool keeps what the targets were, so nothing a destroyed component held stays rented.
        ReleaseCurrentRT();
    }

    // A scene switch destroys the scene camera of the request in force: the request is made again for the new
    // scene's main camera, or its target would stay rented and the new camera would draw at full size.
    // A request that found no scene camera (one sent while a scene loads) waits for the scene's main camera in
    // the same way, or the loaded scene would draw at full size until some panel asked again.
    protected override void OnLateUpdate()
    {
        var request = currentRTDate;
        if (request == null && m_waiting != null && IsAlive(MainCamera.Instance) && Usable(MainCamera.Instance))
        {
            var waiting = m_waiting;
            m_waiting = null;
            SetRT(waiting);
            return;
        }
        // A model camera destroyed with its panel leaves the request in force: its target goes back to the pool.
        if (request != null && renderTexture3D != null && !IsAlive(request.camera3D)) Release3DRT();
        if (request != null && m_standIn && IsAlive(MainCamera.Instance) && Usable(MainCamera.Instance) && request.camera2D != MainCamera.Instance)
        {
            ReleaseCurrentRT();
            SetRT(new CameraRTData { scale2D = request.scale2D, camera3D = request.camera3D, scale3D = request.scale3D });
            return;
        }
        if (request == null || IsAlive(request.camera2D) || IsAlive(cacheCamera2D)) return;
        if (!IsAlive(MainCamera.Instance)) return;
        ReleaseCurrentRT();
        SetRT(new CameraRTData { scale2D = request.scale2D, camera3D = request.camera3D, scale3D = request.scale3D });
    }

    // The request that found no usable scene camera, until a camera takes it or the resolution is switched off.
    private CameraRTData? m_waiting;

    // The scene camera in force stands in for a missing main camera (the first other scene camera, taken while no
    // world is loaded: at the login panel, the HUD's). Once a main camera is up again it gets the target back; the
    // stand-in, deeper than the main camera, would otherwise keep it and park every main camera that asks.
    private bool m_standIn;

    private void OnScreenScaleEnable(object[]? args)
    {
        if (args is not { Length: > 0 } || args[0] is not bool on) return;
        if (on)
        {
            if (args.Length < 2) SetRT(new CameraRTData());
            else if (args[1] is CameraRTData request) SetRT(request);
            return;
        }
        m_waiting = null;
        if (args.Length > 1 && args[1] is true) Disable();
        else Resume();
    }

    private void OnScreenScaleUpdate(object[]? args)
    {
        var request = currentRTDate;
        if (args is { Length: > 0 } && request != null && request.scale2D > 0.125f && ToFloat(args[0]) is { } scale) request.scale2D = scale;
        SetRT(request);
    }

    private static float? ToFloat(object? v) => v switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        _ => null,
    };

    /// <summary>Targets the request's cameras, or parks its scene camera where a deeper camera already draws into the scene target.</summary>
    public void SetRT(CameraRTData? request)
    {
        if (request == null) return;
        if (!IsAlive(request.camera2D)) request.camera2D = MainCamera.Instance;
        // A rebuild of the request in force keeps its stand-in a stand-in.
        bool standIn = m_standIn && currentRTDate != null && request.camera2D == currentRTDate.camera2D;
        if (!Usable(request.camera2D))
        {
            request.camera2D = FirstSceneCamera(request.camera3D);
            standIn = true;
        }
        var scene = request.camera2D;
        if (!IsAlive(scene) || !Usable(scene))
        {
            Disable();
            Set3DRT(request);
            m_waiting = new CameraRTData { scale2D = request.scale2D, camera3D = request.camera3D, scale3D = request.scale3D };
            return;
        }
        m_waiting = null;
        // A stand-in in force draws into the scene target only until this request's targets replace it.
        var replaced = m_standIn ? currentRTDate?.camera2D : null;
        foreach (var other in Camera.All)
        {
            if (other == scene || other == replaced || !other.Enabled || other.Orthographic || other.Depth <= scene.Depth || !IsAlive(other.TargetTexture)) continue;
            var name = other.TargetTexture.Name;
            if (name.Contains(RenderTexture2DName, StringComparison.Ordinal))
            {
                cacheCamera2D = scene;
                scene.Enabled = false;
                return;
            }
            if (currentRTDate != null && request.compat3D && name.Contains(RenderTexture3DName, StringComparison.Ordinal))
            {
                request.camera3D = currentRTDate.camera3D;
                request.scale3D = currentRTDate.scale3D;
            }
        }
        ReleaseCurrentRT();
        if (request.scale2D == 0) request.scale2D = LevelScreenScale();
        EnablePostProcessOn(scene);
        renderTexture2D = Rent(scene, request.scale2D, RenderTexture2DName);
        if (renderTexture2D != null)
        {
            scene.TargetTexture = renderTexture2D;
            scene.TargetShownFullScreen = true;
            if (IsAlive(rt2D))
            {
                rt2D.RenderTexture = renderTexture2D;
                rt2D.Object.Activate(true);
            }
        }
        Set3DRT(request);
        UpdateQualitySettings.EnablePostProcess(UpdateQualitySettings.GetIf_PostProcessEnabled());
        currentRTDate = CameraRTData.CopyFrom(request);
        m_standIn = standIn;
        if (renderTexture2D != null && (scene, renderTexture2D.Width, renderTexture2D.Height) != m_lastLogged)
        {
            m_lastLogged = (scene, renderTexture2D.Width, renderTexture2D.Height);
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"render: {scene.Object.Name} draws into {RenderTexture2DName} of {renderTexture2D.Width}×{renderTexture2D.Height} (scale {request.scale2D:0.###}), shown full screen"));
        }
    }

    /// <summary>The model camera's target, with the quad showing the scene image behind the model.</summary>
    public void Set3DRT(CameraRTData request)
    {
        var model = request.camera3D;
        if (!IsAlive(model))
        {
            if (IsAlive(rt3D))
            {
                rt3D.Object.Activate(false);
                if (IsAlive(rt3D.SharedMaterial)) rt3D.SharedMaterial.SetRenderTexture("_MainTex", null);
            }
            return;
        }
        if (request.scale3D == 0) request.scale3D = LevelScreenScale();
        renderTexture3D = Rent(model, request.scale3D, RenderTexture3DName);
        if (renderTexture3D != null)
        {
            model.TargetTexture = renderTexture3D;
            model.TargetShownFullScreen = true;
        }
        if (IsAlive(rt3D))
        {
            if (IsAlive(rt3D.SharedMaterial)) rt3D.SharedMaterial.SetRenderTexture("_MainTex", renderTexture2D);
            RefreshRT3DTransform(model);
            rt3D.Object.Activate(true);
        }
        EnablePostProcessOn(model);
    }

    /// <summary>Places the quad just inside the model camera's far plane, filling its view.</summary>
    public void RefreshRT3DTransform(Camera model)
    {
        if (!IsAlive(rt3D) || !IsAlive(model)) return;
        var quad = rt3D.Transform;
        quad.Object.Layer = (int)LayerName.Model3D;
        quad.SetParent(model.Transform, true);
        float d = model.Far * 0.99f;
        quad.Position = model.Transform.Position + model.Transform.Forward * d;
        quad.LocalRotation = Quaternion.Identity;
        float h = d * MathF.Tan(model.FieldOfView * 0.5f * MathF.PI / 180f);
        var ws = model.Transform.WorldScale;
        float sx = ws.X == 0 ? 1 : ws.X, sy = ws.Y == 0 ? 1 : ws.Y;
        quad.LocalScale = new Vector3(2 * h * model.Aspect / sx, 2 * h / sy, 1);
        quad.SetParent(Transform, true);
    }

    /// <summary>Gives every target back and clears the cameras and images that showed them; no request is in force afterwards.</summary>
    public void ReleaseCurrentRT()
    {
        var request = currentRTDate;
        if (request != null && IsAlive(request.camera2D) && request.camera2D.TargetTexture == renderTexture2D)
        {
            request.camera2D.TargetTexture = null;
            request.camera2D.TargetShownFullScreen = false;
        }
        if (IsAlive(rt2D))
        {
            rt2D.RenderTexture = null;
            rt2D.Object.Activate(false);
        }
        RenderTexture.ReturnTemporary(renderTexture2D);
        renderTexture2D = null;
        if (request != null && IsAlive(request.camera3D) && request.camera3D.TargetTexture == renderTexture3D)
        {
            request.camera3D.TargetTexture = null;
            request.camera3D.TargetShownFullScreen = false;
        }
        if (IsAlive(rt3D))
        {
            if (IsAlive(rt3D.SharedMaterial)) rt3D.SharedMaterial.SetRenderTexture("_MainTex", null);
            rt3D.Object.Activate(false);
        }
        RenderTexture.ReturnTemporary(renderTexture3D);
        renderTexture3D = null;
        currentRTDate = null;
        m_standIn = false;
    }

    private void Release3DRT()
    {
        if (IsAlive(rt3D))
        {
            if (IsAlive(rt3D.SharedMaterial)) rt3D.SharedMaterial.SetRenderTexture("_MainTex", null);
            rt3D.Object.Activate(false);
        }
        RenderTexture.ReturnTemporary(renderTexture3D);
        renderTexture3D = null;
    }

    /// <summary>Releases everything and re-applies the post-processing switch.</summary>
    public void Disable()
    {
        ReleaseCurrentRT();
        UpdateQualitySettings.EnablePostProcess(UpdateQualitySettings.GetIf_PostProcessEnabled());
    }

    private void Resume()
    {
        if (IsAlive(cacheCamera2D))
        {
            var parked = cacheCamera2D;
            cacheCamera2D = null;
            // The parked camera was switched off for a deeper one; once that one no longer draws into the scene
            // target, the parked camera is switched on again, or the new request would pass it by and the scene
            // camera it stood for would stay off.
            if (!DeeperDrawsSceneTarget(parked)) parked.Enabled = true;
            SetRT(new CameraRTData { camera2D = parked });
            return;
        }
        cacheCamera2D = null;
        var panel = UIManager.Singleton()?.GetCurrentFullRenderUI();
        if (panel != null && IsAlive(panel)) panel.ProcessMaskType(true);
    }

    private static bool DeeperDrawsSceneTarget(Camera parked)
    {
        foreach (var other in Camera.All)
            if (other != parked && !other.Orthographic && other.Depth > parked.Depth && IsAlive(other.TargetTexture)
                && other.TargetTexture.Name.Contains(RenderTexture2DName, StringComparison.Ordinal))
                return true;
        return false;
    }

    private static bool Usable(Camera? c) => IsAlive(c) && c.Enabled && c.Object.ActiveInTree;

    private static Camera? FirstSceneCamera(Camera? model)
    {
        foreach (var c in Camera.All)
            if (c != model && c.Enabled && !c.Orthographic && c.Object.Get<UIRenderTextureTool>() == null) return c;
        return null;
    }

    // The scene camera's and the model camera's post-process controllers are switched on with their targets.
    private static readonly List<Behaviour> s_behaviours = new();

    private static void EnablePostProcessOn(Camera camera)
    {
        s_behaviours.Clear();
        camera.Object.GetAll(s_behaviours);
        foreach (var b in s_behaviours)
            if (b.GetType().Name == "PostProcessController" && !b.Enabled) b.Enabled = true;
        s_behaviours.Clear();
    }

    /// <summary>Width and height round(scale × screen), 24-bit depth, the camera's colour format, the MSAA and memoryless choice of the quality switches.</summary>
    public static TargetSettings SettingsFor(Camera? camera, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(scale * Screen.Width, MidpointRounding.AwayFromZero));
        int h = Math.Max(1, (int)MathF.Round(scale * Screen.Height, MidpointRounding.AwayFromZero));
        int samples = UpdateQualitySettings.MSAAQuality < 2 ? 1 : UpdateQualitySettings.MSAAQuality;
        var format = RenderUtils.GetProperRenderTextureFormat(camera, RenderTextureProcessMode.normal);
        return new TargetSettings(w, h, 24, format, samples, UpdateQualitySettings.GetMemorylessModeForRT());
    }

    private static RenderTexture? Rent(Camera camera, float scale, string name)
    {
        if (!float.IsFinite(scale) || scale <= 0)
        {
            Log.Error($"render: dynamic resolution was asked for a scale of {scale}; the camera {camera.Object.Name} draws at full size");
            scale = 1;
        }
        var s = SettingsFor(camera, scale);
        // Our render textures have no multisampled or tile-memory kinds: those two settings are chosen and not made.
        var rt = RenderTexture.RentTemporary(s.Width, s.Height, s.Depth, s.Format);
        rt.Name = name;
        return rt;
    }
}

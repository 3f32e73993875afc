using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Render;

/// <summary>
/// The behaviour the render-texture water components share (each component class is a <typeparamref name="TSelf"/>
/// of its own, with its own mode enumerations and its own re-entry flag): just before a camera draws the water,
/// auxiliary cameras render what lies behind the water plane (refraction) and the scene mirrored in it
/// (reflection) into two square textures, clipped at the plane by an oblique near plane; the material gets both
/// textures and the global keywords pick its variant. The waves move every frame.
/// </summary>
public abstract class RenderTextureWater<TSelf> : Behaviour where TSelf : RenderTextureWater<TSelf>
{
    public enum WaterMode { Simple = 0, Refractive = 1, Reflective = 2, Both = 3 }

    public enum FlipNormalMode { No = 0, Yes = 1 }

    public const string RefractionTex = "_RefractionTex";
    public const string ReflectionTex = "_ReflectionTex";
    public const string WaterModeTag = "WATERMODE";
    public const string WATER_SIMPLE = "WATER_SIMPLE";
    public const string WATER_REFRACTIVE = "WATER_REFRACTIVE";
    public const string WATER_REFLECTIVE = "WATER_REFLECTIVE";
    public const string WATER_BOTH = "WATER_BOTH";

    private const int WaterLayerBit = 1 << (int)LayerName.Water;

    public WaterMode waterMode = WaterMode.Both;
    public FlipNormalMode flipNormal = FlipNormalMode.No;
    public int textureSize = 256;
    public float clipPlaneOffset;
    public int refractLayers = -1;
    public int reflectLayers = -1;
    public WaterMode m_HardwareWaterSupport = WaterMode.Both;
    public Dictionary<Camera, Camera> m_refractCameras = new();
    public Dictionary<Camera, Camera> m_reflectCameras = new();
    public RenderTexture? m_refractTexture;
    public RenderTexture? m_reflectTexture;
    public int m_oldRefractTextureSize;
    public int m_oldReflectTextureSize;

    // One flag per component class: set while a water object of the class renders its auxiliary cameras.
    public static bool s_InsideWater;

    private Renderer? m_listened;
    private Action<Camera>? m_onWillRender;

    /// <summary>The lower of the mode the material allows and the mode asked for.</summary>
    public WaterMode GetWaterMode() => m_HardwareWaterSupport < waterMode ? m_HardwareWaterSupport : waterMode;

    protected override void OnEnabled()
    {
        m_listened = Object.Get<Renderer>();
        if (IsAlive(m_listened)) m_listened.WillRender += m_onWillRender ??= OnWillRenderObject;
    }

    protected override void OnDisabled()
    {
        if (IsAlive(m_listened) && m_onWillRender != null) m_listened.WillRender -= m_onWillRender;
        m_listened = null;
        Release();
    }

    protected override void OnUpdate() => WaterWaves.Animate(Object.Get<Renderer>(), GameTime.Elapsed);

    /// <summary>The mode the material's "WATERMODE" tag allows; <see cref="WaterMode.Simple"/> without a renderer, a material or a known tag.</summary>
    public WaterMode FindHardwareWaterSupport()
    {
        var r = Object.Get<Renderer>();
        if (!IsAlive(r) || !IsAlive(r.SharedMaterial)) return WaterMode.Simple;
        return r.SharedMaterial.GetTag(WaterModeTag) switch
        {
            "Simple" => WaterMode.Simple,
            "Refractive" => WaterMode.Refractive,
            "Reflective" => WaterMode.Reflective,
            "Both" => WaterMode.Both,
            _ => WaterMode.Simple,
        };
    }

    /// <summary>Renders the refraction and reflection for <paramref name="current"/>, the camera about to draw the water.</summary>
    public void OnWillRenderObject(Camera current)
    {
        var r = Object.Get<Renderer>();
        if (!Enabled || !IsAlive(r) || !IsAlive(r.SharedMaterial) || !r.Enabled || !IsAlive(current) || s_InsideWater) return;
        s_InsideWater = true;
        try { RenderFor(current, r); }
        finally { s_InsideWater = false; }
    }

    private void RenderFor(Camera c, Renderer r)
    {
        m_HardwareWaterSupport = FindHardwareWaterSupport();
        CreateObjects(c, out var refraction, out var reflection);
        var p = Transform.Position;
        var n = Transform.Forward;
        if (flipNormal == FlipNormalMode.Yes) n = -n;
        UpdateCameraModes(c, refraction);
        UpdateCameraModes(c, reflection);
        var material = r.SharedMaterial!;
        var m = GetWaterMode();
        if (m >= WaterMode.Refractive && refraction != null)
        {
            refraction.WorldToCamera = c.WorldToCamera;
            refraction.Projection = c.ObliqueProjection(CameraSpacePlane(refraction, p, n, 1));
            refraction.CullingMask = refractLayers & ~WaterLayerBit;
            refraction.TargetTexture = m_refractTexture;
            refraction.Transform.Position = c.Transform.Position;
            refraction.Transform.Rotation = c.Transform.Rotation;
            refraction.Render();
            material.SetRenderTexture(RefractionTex, m_refractTexture);
            if (m == WaterMode.Refractive)
            {
                SetKeywords(refractive: true);
                return;
            }
            if (reflection != null)
            {
                float d = -Vector3.Dot(n, p) - clipPlaneOffset;
                var reflect = CalculateReflectionMatrix(new Vector4(n, d));
                // Our matrices act on row vectors: the mirror comes first, then the camera's own view.
                reflection.WorldToCamera = reflect * c.WorldToCamera;
                reflection.Projection = c.ObliqueProjection(CameraSpacePlane(reflection, p, n, -1));
                reflection.CullingMask = reflectLayers & ~WaterLayerBit;
                reflection.TargetTexture = m_reflectTexture;
                var ct = c.Transform;
                var eye = Vector3.Transform(ct.Position, reflect);
                var look = Vector3.Transform(ct.Position + ct.Forward * 3, reflect);
                var up = Vector3.TransformNormal(ct.Up, reflect);
                reflection.Transform.Position = eye;
                if ((look - eye).LengthSquared() > 1e-12f) reflection.Transform.Rotation = Rotations.LookRotation(look - eye, up);
                bool culling = Camera.InvertCulling;
                Camera.InvertCulling = !culling;
                try { reflection.Render(); }
                finally { Camera.InvertCulling = culling; }
                material.SetRenderTexture(ReflectionTex, m_reflectTexture);
            }
        }
        switch (m)
        {
            case WaterMode.Both: SetKeywords(both: true); break;
            case WaterMode.Reflective: SetKeywords(reflective: true); break;
            case WaterMode.Simple: SetKeywords(simple: true); break;
        }
    }

    private static void SetKeywords(bool simple = false, bool refractive = false, bool reflective = false, bool both = false)
    {
        Keyword(WATER_SIMPLE, simple);
        Keyword(WATER_REFRACTIVE, refractive);
        Keyword(WATER_REFLECTIVE, reflective);
        Keyword(WATER_BOTH, both);
    }

    private static void Keyword(string keyword, bool on)
    {
        if (on) Shaders.EnableKeyword(keyword);
        else Shaders.DisableKeyword(keyword);
    }

    /// <summary>
    /// The textures (made when missing or when <see cref="textureSize"/> changed) and the auxiliary cameras of
    /// <paramref name="current"/> (made once per rendering camera) that the allowed mode needs; none for the simple mode.
    /// </summary>
    public void CreateObjects(Camera current, out Camera? refraction, out Camera? reflection)
    {
        refraction = reflection = null;
        var m = GetWaterMode();
        if (m == WaterMode.Simple) return;
        if (!IsAlive(m_refractTexture) || m_oldRefractTextureSize != textureSize)
        {
            m_refractTexture = Remake(m_refractTexture, "__RefractionGrabTex");
            m_oldRefractTextureSize = textureSize;
        }
        refraction = AuxiliaryCamera(m_refractCameras, current, "Refraction Camera id ");
        if (m < WaterMode.Reflective) return;
        if (!IsAlive(m_reflectTexture) || m_oldReflectTextureSize != textureSize)
        {
            m_reflectTexture = Remake(m_reflectTexture, "__ReflectionGrabTex");
            m_oldReflectTextureSize = textureSize;
        }
        reflection = AuxiliaryCamera(m_reflectCameras, current, "Reflection Camera id ");
    }

    private RenderTexture Remake(RenderTexture? old, string name)
    {
        if (IsAlive(old)) Destroy(old);
        int size = Math.Clamp(textureSize, 1, 8192);
        if (size != textureSize) Log.Warning($"render: the water {Object.Name} asks for {textureSize}-pixel textures; they are made {size} pixels");
        return new RenderTexture(size, size, 16) { Name = name + InstanceId };
    }

    private Camera AuxiliaryCamera(Dictionary<Camera, Camera> cameras, Camera current, string name)
    {
        if (cameras.TryGetValue(current, out var kept) && IsAlive(kept)) return kept;
        // Made inactive so the new camera never joins the drawn cameras: it is only rendered by hand.
        var o = new SceneObject(name + InstanceId + " for " + current.InstanceId);
        o.Activate(false);
        var camera = o.Add<Camera>();
        camera.Enabled = false;
        o.Add<Skybox>();
        o.Transform.Position = Transform.Position;
        o.Transform.Rotation = Transform.Rotation;
        o.Activate(true);
        cameras[current] = camera;
        Log.Info($"render: the water {Object.Name} made its {name.Split(' ')[0].ToLowerInvariant()} camera for {current.Object.Name} ({textureSize}×{textureSize})");
        return camera;
    }

    /// <summary>
    /// Copies what the auxiliary camera must share with the source camera: clearing, sky, clip planes and lens. A
    /// source that clears nothing itself (its clear moved into a buffer before its opaque geometry, which the
    /// auxiliary camera does not run) still has its auxiliary camera clear its own target to the background colour:
    /// a texture never cleared keeps the last frame's mirror under this one's and turns dark within frames.
    /// </summary>
    public static void UpdateCameraModes(Camera source, Camera? destination)
    {
        if (!IsAlive(destination)) return;
        destination.Clear = source.Clear == CameraClear.Nothing ? CameraClear.Solid : source.Clear;
        destination.Background = source.Background;
        if (source.Clear == CameraClear.Sky)
        {
            var sky = source.Object.Get<Skybox>();
            var mine = destination.Object.Get<Skybox>();
            if (IsAlive(mine))
            {
                bool has = IsAlive(sky) && IsAlive(sky.Material);
                mine.Enabled = has;
                if (has) mine.Material = sky!.Material;
            }
        }
        destination.Far = source.Far;
        destination.Near = source.Near;
        destination.Orthographic = source.Orthographic;
        destination.FieldOfView = source.FieldOfView;
        destination.Aspect = source.Aspect;
        destination.OrthographicSize = source.OrthographicSize;
    }

    /// <summary>The water plane through <paramref name="pos"/> with <paramref name="normal"/> (turned by <paramref name="sideSign"/>), moved by the clip offset, in the camera's space.</summary>
    public Vector4 CameraSpacePlane(Camera camera, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * clipPlaneOffset;
        var m = camera.WorldToCamera;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.TransformNormal(normal, m);
        cnormal = (cnormal.LengthSquared() > 1e-20f ? Vector3.Normalize(cnormal) : cnormal) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// The mirror of the plane (a, b, c, d) with unit normal (a, b, c): identity − 2nnᵀ with the translation
    /// −2d(a, b, c), in our row-vector form (the translation in the bottom row).
    /// </summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1 - 2 * a * a, -2 * a * b, -2 * a * c, 0,
            -2 * a * b, 1 - 2 * b * b, -2 * b * c, 0,
            -2 * a * c, -2 * b * c, 1 - 2 * c * c, 0,
            -2 * d * a, -2 * d * b, -2 * d * c, 1);
    }

    /// <summary>Destroys both textures and every auxiliary camera's object.</summary>
    public void Release()
    {
        if (IsAlive(m_refractTexture)) Destroy(m_refractTexture);
        m_refractTexture = null;
        if (IsAlive(m_reflectTexture)) Destroy(m_reflectTexture);
        m_reflectTexture = null;
        m_oldRefractTextureSize = m_oldReflectTextureSize = 0;
        foreach (var cam in m_refractCameras.Values)
            if (IsAlive(cam)) Destroy(cam.Object);
        foreach (var cam in m_reflectCameras.Values)
            if (IsAlive(cam)) Destroy(cam.Object);
        m_refractCameras.Clear();
        m_reflectCameras.Clear();
    }
}

/*
 * Changes the sky in two stages: CrossFacde requests the template named by the bag, and OnLoaded
 * applies it when the load completes. Blend keeps the sky object and moves its material's values,
 * while Replace puts a copy of the template in its place. Init must find the tagged sky object and
 * its material first, since CrossFacde does nothing without a material. The object, its material,
 * the last requested path and the cut-in flag carry over from one change to the next.
 */
using Engine;
using Game.Core;
using Game.Resources;
using Game.Util;

namespace Game.Render.Environment;

/// <summary>
/// Shows the sky template that the bag names: blends the sky material to the template's, or replaces the sky object
/// at once for a cut-in sky (and for the first sky after one).
/// </summary>
public sealed class SkyBoxCtrl : IEnvironmentCtrl
{
    public const string SkyTag = "SkyBox";
    public const string HandPaintedShader = "Rovask/Skybox/Skybox_HandPainted";

    /// <summary>
    /// Index i here is also the index into m_fromColors and m_toColors, whose length comes from
    /// this list; the float names below work the same way.
    /// </summary>
    public static readonly string[] HandPaintedColors =
    [
        "_GlobalSunColor", "_NightSkyColBase", "_NightSkyColDelta", "_CloudColor", "_CloudDarkColor", "_CloudLightColor",
        "_DistantViewLightTint", "_DistantViewDarkTint", "_DistantViewFogColor", "_DistantViewTexColor",
    ];

    public static readonly string[] HandPaintedFloats =
        ["_SunIntensity", "_SunScale", "_SunHaloIntensity", "_SmoothStepSkyUp", "_SmoothStepSkyDown", "_CloudVisible", "_SmoothStepUp", "_SmoothStepDown"];

    public const string SunPos = "_SunPos";
    public const string DistantViewMap = "_DistantViewMap";

    /// <summary>Starts the load of a sky template; the tests put their own loader here.</summary>
    public static Func<string, AsyncLoadCallback, AsyncLoadResult> LoadTemplate { get; set; } =
        static (path, done) => ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, done);

    public Material? skyMat;
    public SceneObject? skyGo;
    public Tween? tweener;
    public AsyncLoadResult? m_loadResult;
    public bool m_isCutin;
    public string? m_skyParamPath;

    private readonly Color[] m_fromColors = new Color[HandPaintedColors.Length], m_toColors = new Color[HandPaintedColors.Length];
    private readonly float[] m_fromFloats = new float[HandPaintedFloats.Length], m_toFloats = new float[HandPaintedFloats.Length];
    private System.Numerics.Vector4 m_fromSun, m_toSun;
    private Color m_fromColor, m_toColor;
    private bool m_handPainted;
    private readonly Action<float> m_step;

    public SkyBoxCtrl() => m_step = Step;

    public void Init()
    {
        // Cleared first, so that a scene without a tagged sky, or one without a mesh renderer,
        // leaves CrossFacde idle and no material of the last scene is driven.
        skyMat = null;
        skyGo = SceneObject.FindByTag(SkyTag);
        if (skyGo == null) return;
        if (skyGo.FindInTree<MeshRenderer>() is { } renderer)
        {
            skyMat = renderer.Material;
            // The new scene shows its own sky, so the path is forgotten and the next bag loads its
            // template even if it names the same one as before.
            m_skyParamPath = null;
        }
    }

    public void CrossFacde(EnvirmonmentParam param, float duration)
    {
        if (skyMat == null || !param.HasData(EnvirmonmentParam.Type.SkyParam)) return;
        var path = param.GetData(EnvirmonmentParam.Type.SkyParam, "");
        if (path == m_skyParamPath) return;
        // Recorded at the request, not at arrival, so a second bag with the same sky does not
        // start another load while the first is under way.
        m_skyParamPath = path;
        // Only the latest request's completion counts: an earlier load is ignored when it arrives.
        int request = ++m_request;
        // The callback captures this call's number and duration; reading m_request in its place
        // would give the newest number.
        m_loadResult = LoadTemplate(path, (result, name) => OnLoaded(request, result, name, duration));
    }

    private int m_request;

    private void OnLoaded(int request, AsyncLoadResult result, string assetName, float duration)
    {
        // If sky A was request 1 and sky B request 2, A arriving late compares 1 with 2 and is
        // dropped, whichever finishes first.
        if (request != m_request) return;
        if (!EngineObject.IsAlive(skyMat) || result.m_oAssetObject is null) return;
        var template = TemplateOf(result.m_oAssetObject);
        if (template == null) return;
        // Either name can carry the mark, and the match is case-sensitive.
        bool cutin = (assetName ?? "").Contains("_cutin", StringComparison.Ordinal) || (result.m_strAssetName ?? "").Contains("_cutin", StringComparison.Ordinal);
        if (!EngineObject.IsAlive(skyGo)) return;
        // m_isCutin still describes the sky on show here, so it is set only afterwards. Normal to
        // cut-in and cut-in to normal both replace; only normal to normal blends.
        if (cutin || m_isCutin) Replace(template);
        else Blend(template, duration);
        m_isCutin = cutin;
    }

    /// <summary>
    /// A load may yield a scene object, a transform or a pooled template, which the pool turns into
    /// its prefab. A dead or other asset gives null, and the sky stays as it is.
    /// </summary>
    private static SceneObject? TemplateOf(object asset) => asset switch
    {
        SceneObject so when EngineObject.IsAlive(so) => so,
        Transform t when EngineObject.IsAlive(t) => t.Object,
        ObjectTemplate ot when EngineObject.IsAlive(ot) => ObjectPoolManager.Instance.PrefabOf(ot).Object,
        _ => null,
    };

    private void Replace(SceneObject template)
    {
        var old = skyGo!;
        var parent = old.Transform.Parent;
        var sky = parent != null ? MyUtils.Instantiate(template, parent) : MyUtils.Instantiate(template);
        sky.Activate(true);
        // Only the open world needs a sky that follows the player; the check avoids a second
        // component when the template brings its own.
        if (EnvironmentSources.ActiveSceneName() == EnvironmentSources.OpenWorldScene && sky.Get<SkyBox>() == null) sky.Add<SkyBox>();
        sky.Tag = SkyTag;
        skyGo = sky;
        // A template without a mesh renderer leaves this null, and later bags then change nothing
        // until Init finds a material.
        skyMat = sky.FindInTree<MeshRenderer>(true)?.SharedMaterial;
        // Destroyed last, because its parent was needed to place the new sky and the fields should
        // already point to the replacement.
        EngineObject.Destroy(old);
    }

    private bool Blend(SceneObject template, float duration)
    {
        var target = template.FindInTree<MeshRenderer>(true)?.SharedMaterial;
        if (target == null || skyMat == null) return false;
        // Values are copied by property name, so both materials need the same shader; an equal
        // name will do when the shader objects differ.
        if (!ReferenceEquals(target.Shader, skyMat.Shader) && target.Shader?.Name != skyMat.Shader?.Name) return false;
        // Step reads the same start and target fields that are filled below, so the running blend
        // must end before they change.
        tweener?.Stop(false);
        tweener = null;
        m_handPainted = skyMat.Shader?.Name == HandPaintedShader;
        if (m_handPainted)
        {
            for (int i = 0; i < HandPaintedColors.Length; i++)
            {
                m_fromColors[i] = skyMat.GetColor(HandPaintedColors[i]);
                m_toColors[i] = target.GetColor(HandPaintedColors[i]);
            }
            for (int i = 0; i < HandPaintedFloats.Length; i++)
            {
                m_fromFloats[i] = skyMat.GetFloat(HandPaintedFloats[i]);
                m_toFloats[i] = target.GetFloat(HandPaintedFloats[i]);
            }
            m_fromSun = skyMat.GetVector(SunPos);
            m_toSun = target.GetVector(SunPos);
            // A texture has no in-between value, so it switches at the start of the fade.
            skyMat.SetTexture(DistantViewMap, target.GetTexture(DistantViewMap));
        }
        else
        {
            // For other shaders the main colour is the only value that blends.
            m_fromColor = skyMat.Color;
            m_toColor = target.Color;
        }
        Tweens.Blend(ref tweener, null, duration, m_step);
        return true;
    }

    private void Step(float f)
    {
        var mat = skyMat;
        if (!EngineObject.IsAlive(mat)) return;
        if (!m_handPainted)
        {
            mat.Color = Tweens.Lerp(m_fromColor, m_toColor, f);
            return;
        }
        for (int i = 0; i < HandPaintedColors.Length; i++) mat.SetColor(HandPaintedColors[i], Tweens.Lerp(m_fromColors[i], m_toColors[i], f));
        for (int i = 0; i < HandPaintedFloats.Length; i++) mat.SetFloat(HandPaintedFloats[i], Tweens.Lerp(m_fromFloats[i], m_toFloats[i], f));
        mat.SetVector(SunPos, System.Numerics.Vector4.Lerp(m_fromSun, m_toSun, f));
    }

    public void Dispose() { }
}

/// <summary>Keeps the open-world sky centred on the player.</summary>
public sealed class SkyBox : Behaviour
{
    protected override void OnUpdate()
    {
        // Moves the position only, so the rotation stays free for others; without a living player
        // the sky remains where it was.
        if (Game.Entity.ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p)) Transform.Position = p.Transform.Position;
    }
}

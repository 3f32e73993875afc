using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// The scene-wide values every desktop program reads for its light and custom fog: the ambient light and the sun
/// (from <see cref="RenderEnvironment"/>), and the fog's gradient texture and ranges (the global shader values
/// "_DistanceFogTexture", "_DistanceFogParam1" and "_DistanceFogParam2"), off while the global keyword
/// "_NO_CUSTOM_FOG" is on or no gradient is set. Read once per camera; sent to a program only when it changed.
/// </summary>
internal static class EnvironmentUniforms
{
    public const string NoCustomFog = "_NO_CUSTOM_FOG";
    public const string FogTexture = "_DistanceFogTexture";
    public const string FogParam1 = "_DistanceFogParam1";
    public const string FogParam2 = "_DistanceFogParam2";

    // The gradient's texture unit: past the seven material maps and the shadow map, which the lit programs read
    // beside it.
    public const int FogTextureUnit = ShadowPass.Unit + 1;

    private static readonly string[] s_names =
        ["fogOn", "fogParam1", "fogParam2", "fogCamera", "envAmbient", "envSun", "envTint", "envSunDir", "fogTexture", "hawkEye", "hawkMerge", "hawkColor", "shaderLod"];
    private const int Count = 13;

    /// <summary>Below this global shader level the fog leaves out its height and sun terms.</summary>
    public const int FullFogShaderLod = 500;

    // The hawk-eye look's global values: on while "_EnableHawkEye" is above 0.
    public const string HawkEyeOn = "_EnableHawkEye";
    public const string HawkEyeDepthMin = "_HawkEyeDepthMin";
    public const string HawkEyeDepthMax = "_HawkEyeDepthMax";
    public const string HawkEyeDepthPow = "_HawkEyeDepthPow";
    public const string HawkEyeMergeMax = "_HawkEyeMergeMax";
    public const string HawkEyeMergePow = "_HawkEyeMergePow";
    public const string HawkEyeShadowAdd = "_HawkEyeShadowAdd";
    public const string HawkEyeColorRatio = "_HawkEyeColorRatio";
    public const string HawkEyeColor = "_HawkEyeColor";

    private sealed class Locations
    {
        public readonly int[] At = new int[Count];
        public readonly Vector4[] Sent = new Vector4[Count];
        public int Frame = -1;
    }

    private static readonly Dictionary<uint, Locations> s_programs = new();
    private static readonly Vector4[] s_values = new Vector4[Count];
    private static int s_frame;

    /// <summary>Whether the custom fog is on for this camera (tests of the drawer read it).</summary>
    public static bool FogOn { get; private set; }

    /// <summary>Whether the fog's unit holds a texture of another format than 8-bit RGBA (the gradients' and its stand-in's).</summary>
    public static bool FogUnitUncommon { get; private set; }

    /// <summary>Whether the hawk-eye look is on for this camera.</summary>
    public static bool HawkEyeLookOn { get; private set; }

    /// <summary>Reads the globals for a camera at <paramref name="cameraPos"/> (our space) and binds the gradient.</summary>
    public static void BeginCamera(Vector3 cameraPos, Vector3 sunDirMirrored)
    {
        s_frame++;
        var gradient = Shaders.GetGlobalTexture(FogTexture);
        FogOn = gradient is not null && !Shaders.IsKeywordEnabled(NoCustomFog);
        s_values[0] = new Vector4(FogOn ? 1 : 0, 0, 0, 0);
        s_values[1] = Shaders.GetGlobalVector(FogParam1);
        s_values[2] = Shaders.GetGlobalVector(FogParam2);
        s_values[3] = new Vector4(cameraPos.X, cameraPos.Y, -cameraPos.Z, 0);
        var ambient = RenderEnvironment.AmbientLight;
        var sun = RenderEnvironment.Sun;
        Vector3 sunColor = sun is { ActiveAndEnabled: true } s ? new Vector3(s.Color.R, s.Color.G, s.Color.B) * s.Intensity * 0.65f : sun is null ? new Vector3(0.65f) : Vector3.Zero;
        var amb = new Vector3(ambient.R, ambient.G, ambient.B);
        s_values[4] = new Vector4(amb, 0);
        s_values[5] = new Vector4(sunColor, 0);
        // Light-mapped surfaces keep their baked light, tinted by how the scene's light stands against the default.
        s_values[6] = new Vector4((amb + sunColor) / (0.35f + 0.65f), 0);
        s_values[7] = new Vector4(sunDirMirrored, 0);
        s_values[8] = new Vector4(FogTextureUnit, 0, 0, 0);
        HawkEyeLookOn = Shaders.GetGlobalFloat(HawkEyeOn) > 0;
        s_values[9] = new Vector4(HawkEyeLookOn ? 1 : 0, Shaders.GetGlobalFloat(HawkEyeDepthMin), Shaders.GetGlobalFloat(HawkEyeDepthMax), Shaders.GetGlobalFloat(HawkEyeDepthPow));
        s_values[10] = new Vector4(Shaders.GetGlobalFloat(HawkEyeMergeMax), Shaders.GetGlobalFloat(HawkEyeMergePow), Shaders.GetGlobalFloat(HawkEyeShadowAdd), Shaders.GetGlobalFloat(HawkEyeColorRatio));
        s_values[11] = Shaders.GetGlobalVector(HawkEyeColor);
        s_values[12] = new Vector4(Math.Min(Shaders.GlobalMaximumLod, 100_000), 0, 0, 0);
        // What the units hold is part of the state the driver builds the programs' pixel code for: without fog
        // the unit holds a white pixel of the gradient's kind, so the fog coming on asks for no new builds.
        var held = FogOn ? GpuResources.TextureOf(gradient) : GpuResources.SmoothWhite;
        FogUnitUncommon = held.Format != PixelFormat.UncompressedR8G8B8A8;
        Rlgl.ActiveTextureSlot(FogTextureUnit);
        Rlgl.EnableTexture(held.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sends the camera's values to a program (the current one after the call).</summary>
    public static unsafe void Apply(GpuShader shader)
    {
        if (!s_programs.TryGetValue(shader.Id, out var loc))
        {
            s_programs[shader.Id] = loc = new Locations();
            for (int i = 0; i < Count; i++) loc.At[i] = Raylib.GetShaderLocation(shader, s_names[i]);
        }
        if (loc.Frame == s_frame) return;
        bool first = loc.Frame < 0;
        loc.Frame = s_frame;
        Rlgl.EnableShader(shader.Id);
        for (int i = 0; i < Count; i++)
        {
            int at = loc.At[i];
            var v = s_values[i];
            if (at < 0 || (!first && loc.Sent[i] == v)) continue;
            if (i is 0 or 8 or 12)
            {
                int n = (int)v.X;
                Rlgl.SetUniform(at, &n, (int)ShaderUniformDataType.Int, 1);
            }
            else if (i is 1 or 2 or 9 or 10)
            {
                Rlgl.SetUniform(at, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
            else
            {
                var v3 = new Vector3(v.X, v.Y, v.Z);
                Rlgl.SetUniform(at, &v3, (int)ShaderUniformDataType.Vec3, 1);
            }
            loc.Sent[i] = v;
        }
    }

    public static void ForgetAll() => s_programs.Clear();

    /// <summary>
    /// The GLSL of the light and custom fog, shared by every program: <c>envLight(d)</c> lights a surface facing the
    /// sun by <c>d</c>; <c>applyFog(colour, position)</c> blends the distance fog's gradient colour in by the
    /// density between the fog's near and far distance (thicker below the linear height start), and lights it
    /// towards the sun (at a global shader level below <see cref="FullFogShaderLod"/>, the plain distance fog
    /// alone). Under the hawk-eye look the fogged colour then loses its colour by the look's colour ratio,
    /// darkens by its shadow value and merges into the background colour with depth; a renderer with a hawk-eye mode
    /// of its own (<c>hawkEntity</c>: grey ratio, colour ratio, set; <c>hawkTint</c>: its colour) takes its mode's
    /// grey and tint instead and stands out of the merge.
    /// </summary>
    public const string Glsl = """
        uniform int fogOn; uniform vec4 fogParam1; uniform vec4 fogParam2; uniform vec3 fogCamera; uniform sampler2D fogTexture;
        uniform vec3 envAmbient; uniform vec3 envSun; uniform vec3 envTint; uniform vec3 envSunDir;
        uniform int shaderLod; const int FULL_FOG_LOD = 500;
        uniform vec4 hawkEye; uniform vec4 hawkMerge; uniform vec3 hawkColor; uniform vec4 hawkEntity; uniform vec4 hawkTint;
        vec3 envLight(float d) { return envAmbient + envSun * d; }
        vec3 fogColorAt(float t) { return texture(fogTexture, vec2(t * 0.9921875 + 0.00390625, 0.5)).rgb; }
        vec3 hawkEyeLook(vec3 col, vec3 wp) {
            if (hawkEye.x < 0.5) return col;
            float lum = dot(col, vec3(0.3, 0.59, 0.11));
            if (hawkEntity.z > 0.5) {
                vec3 grey = mix(col, vec3(lum), hawkEntity.x);
                return mix(grey, grey * hawkTint.rgb, hawkEntity.y);
            }
            float dist = length(wp - fogCamera);
            float t = pow(clamp((dist - hawkEye.y) / max(hawkEye.z - hawkEye.y, 0.001), 0.0, 1.0), max(hawkEye.w, 0.01));
            float merge = pow(clamp(t * max(hawkMerge.x, 0.001), 0.0, 1.0), max(hawkMerge.y, 0.01));
            vec3 look = mix(vec3(lum), col, hawkMerge.w) * (1.0 - hawkMerge.z * 0.5);
            return mix(look, hawkColor, merge);
        }
        vec3 distanceFog(vec3 col, vec3 wp) {
            if (fogOn == 0) return col;
            vec3 ray = wp - fogCamera;
            float dist = length(ray);
            float t = clamp((dist - fogParam1.x) / max(fogParam1.y - fogParam1.x, 0.001), 0.0, 1.0);
            float density = dist < fogParam1.x ? 0.0 : mix(fogParam2.y, fogParam2.z, pow(t, max(fogParam2.x, 0.1)));
            if (shaderLod < FULL_FOG_LOD) return mix(col, fogColorAt(t), clamp(density, 0.0, 1.0));
            density *= clamp(1.25 - (wp.y - fogParam1.z) / 120.0, 0.6, 1.25);
            float sun = pow(max(dot(ray / max(dist, 0.001), -envSunDir), 0.0), 8.0);
            vec3 fog = fogColorAt(t) + envSun * sun * 0.35;
            return mix(col, fog, clamp(density, 0.0, 1.0));
        }
        vec3 applyFog(vec3 col, vec3 wp) { return hawkEyeLook(distanceFog(col, wp), wp); }
        """;
}

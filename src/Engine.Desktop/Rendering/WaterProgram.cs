using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// The water surfaces' program: the refraction and reflection textures their auxiliary cameras drew, looked up
/// where the fragment lies on the screen and pushed about by two ripple fields that scroll with "_WaveOffset",
/// mixed by the angle of view; the global keywords "WATER_SIMPLE" … "WATER_BOTH" choose what is mixed.
/// </summary>
internal static class WaterProgram
{
    public const string RefractionTex = "_RefractionTex";
    public const string ReflectionTex = "_ReflectionTex";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp; uniform mat4 matModel;
        out vec3 worldPos;
        void main() {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // World positions arrive z-mirrored (the drawer's handedness change); the ripples do not mind.
    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        uniform sampler2D texture0; uniform sampler2D texture1;
        uniform vec4 colDiffuse; uniform vec4 waveOffset; uniform float waveScale; uniform int waterMode;
        uniform vec4 viewport; uniform vec3 eye;
        out vec4 finalColor;
        const float TAU = 6.2831853;
        void main() {
            vec2 a = worldPos.xz * waveScale + waveOffset.xy;
            vec2 b = worldPos.xz * waveScale * 0.71 + waveOffset.zw;
            // Whole periods per unit of offset, so the offset's wrap from 1 to 0 shows no seam.
            vec2 ripple = vec2(sin(TAU * a.x) + sin(TAU * b.y), cos(TAU * a.y) + cos(TAU * b.x)) * 0.5;
            vec2 screen = (gl_FragCoord.xy - viewport.xy) / viewport.zw;
            vec2 uv = clamp(screen + ripple * 0.012, vec2(0.001), vec2(0.999));
            vec3 view = normalize(eye - worldPos);
            float facing = clamp(abs(view.y), 0.0, 1.0);
            float fresnel = clamp(0.12 + 0.88 * pow(1.0 - facing, 4.0), 0.0, 1.0);
            vec3 deep = colDiffuse.rgb;
            vec3 refr = mix(texture(texture0, uv).rgb, deep, 0.35);
            vec3 refl = texture(texture1, uv).rgb;
            vec3 c;
            if (waterMode == 3) c = mix(refr, refl, max(fresnel, 0.35));
            else if (waterMode == 2) c = mix(deep, refl, max(fresnel, 0.5));
            else if (waterMode == 1) c = mix(refr, deep * 1.2, fresnel);
            else c = deep * (0.85 + 0.15 * ripple.x);
            finalColor = vec4(c, 1.0);
        }
        """;

    private static GpuShader s_program;
    private static bool s_made, s_valid;
    private static int s_waveOffset = -1, s_waveScale = -1, s_mode = -1, s_viewport = -1, s_eye = -1;

    /// <summary>Whether a material draws with this program: the water family of shaders.</summary>
    public static bool Wants(Engine.Material? m) => Alive.Of(m) && m.Shader?.Name is { } n && IsWaterShader(n);

    /// <summary>Whether a shader name is of the water family.</summary>
    public static bool IsWaterShader(string shaderName) => shaderName.Contains("/Water", StringComparison.OrdinalIgnoreCase);

    /// <summary>Compiles the program now, so the first frame with water in view does not.</summary>
    public static void Warm() => Make();

    private static bool Make()
    {
        if (s_made) return s_valid;
        s_made = true;
        s_program = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        s_valid = Raylib.IsShaderValid(s_program);
        if (!s_valid)
        {
            Log.Error("The water program did not compile; water surfaces draw lit.");
            return false;
        }
        s_waveOffset = Raylib.GetShaderLocation(s_program, "waveOffset");
        s_waveScale = Raylib.GetShaderLocation(s_program, "waveScale");
        s_mode = Raylib.GetShaderLocation(s_program, "waterMode");
        s_viewport = Raylib.GetShaderLocation(s_program, "viewport");
        s_eye = Raylib.GetShaderLocation(s_program, "eye");
        return true;
    }

    /// <summary>The mode the global keywords select: 3 both, 2 reflective, 1 refractive, else 0 simple.</summary>
    public static int Mode() =>
        Shaders.IsKeywordEnabled("WATER_BOTH") ? 3 : Shaders.IsKeywordEnabled("WATER_REFLECTIVE") ? 2 : Shaders.IsKeywordEnabled("WATER_REFRACTIVE") ? 1 : 0;

    /// <summary>
    /// Readies <paramref name="mat"/> and the program's values for one water mesh; false when the program is missing,
    /// so the caller draws it otherwise. <paramref name="standIn"/>, when given, stands for both cameras' textures
    /// (a texture of the kind they draw into), for a draw made before they exist.
    /// </summary>
    public static unsafe bool Prepare(ref Raylib_cs.Material mat, Engine.Material material, Vector3 mirroredEye, (int X, int Y, int W, int H) viewport, Raylib_cs.Texture2D? standIn = null)
    {
        if (!Make()) return false;
        // Standing in, both textures are read (the keywords may not be set before the cameras first draw).
        int mode = standIn is null ? Mode() : 3;
        Raylib_cs.Texture2D refraction, reflection;
        if (standIn is { } t) refraction = reflection = t;
        else
        {
            refraction = TargetOf(material, RefractionTex);
            reflection = TargetOf(material, ReflectionTex);
        }
        if (mode is 1 or 3 && refraction.Id == 0) mode = mode == 3 ? 2 : 0;
        if (mode is 2 or 3 && reflection.Id == 0) mode = mode == 3 ? 1 : 0;
        mat.Maps[0].Texture = mode is 1 or 3 ? refraction : GpuResources.White;
        mat.Maps[1].Texture = mode is 2 or 3 ? reflection : GpuResources.White;
        mat.Shader = s_program;
        var c = material.HasProperty("_Color") ? material.GetColor("_Color") : new Engine.Color(0.16f, 0.36f, 0.42f, 1);
        mat.Maps[0].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255);
        Raylib.SetShaderValue(s_program, s_waveOffset, material.GetVector("_WaveOffset"), ShaderUniformDataType.Vec4);
        float scale = material.HasProperty("_WaveScale") ? material.GetFloat("_WaveScale") : 0.06f;
        Raylib.SetShaderValue(s_program, s_waveScale, scale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s_program, s_mode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s_program, s_viewport, new Vector4(viewport.X, viewport.Y, Math.Max(1, viewport.W), Math.Max(1, viewport.H)), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s_program, s_eye, mirroredEye, ShaderUniformDataType.Vec3);
        return true;
    }

    // The colour texture of the camera target the material holds under this name; none (id 0) without one.
    private static Raylib_cs.Texture2D TargetOf(Engine.Material material, string name) =>
        material.GetRenderTexture(name) is { } rt && SceneDrawer.TryReadTarget(rt, out var target) ? target.Texture : default;

    public static void Free()
    {
        if (s_made && s_valid) Raylib.UnloadShader(s_program);
        s_made = s_valid = false;
    }
}

using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// The main light's shadow map: one depth pass a frame from the light over the shadow distance around the main
/// camera, drawn only while the quality asks for shadows, then read by the lit program with a percentage-closer
/// filter (one texel hard, a 2×2 kernel while the soft keyword is on). Everything here is in the drawer's
/// z-mirrored space, as the lit program's world positions are.
/// </summary>
internal static class ShadowPass
{
    // The depth program: positions only, no colour.
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition; uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// The lit program's shadow block: the light's matrix, the map on texture unit 7 and the filter. The
    /// programs call <c>shadowLight(worldPos)</c>: 1 where the light reaches, down to 0 in full shadow.
    /// </summary>
    public const string FragmentBlock = """
        uniform int shadowOn; uniform int shadowSoft; uniform mat4 lightVP; uniform sampler2D shadowMap; uniform float shadowTexel;
        float shadowLight(vec3 p) {
            if (shadowOn == 0) return 1.0;
            vec4 c = lightVP * vec4(p, 1.0);
            vec3 s = c.xyz / c.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float bias = 0.0025;
            if (shadowSoft == 0) return texture(shadowMap, s.xy).r + bias < s.z ? 0.0 : 1.0;
            // Soft: the 2×2 kernel around the point, half a texel out each way.
            float lit = 0.0;
            for (int i = 0; i < 4; i++) {
                vec2 o = vec2(float(i & 1) - 0.5, float(i >> 1) - 0.5) * shadowTexel;
                lit += texture(shadowMap, s.xy + o).r + bias < s.z ? 0.0 : 1.0;
            }
            return lit * 0.25;
        }
        """;

    public const int Unit = 7;

    private static GpuShader s_depth;
    private static bool s_depthMade;
    private static int s_depthMvp = -1;
    private static uint s_fbo, s_texture;
    private static int s_size;
    private static Matrix4x4 s_lightVP;

    /// <summary>Whether this frame's map is drawn and the lit programs should read it.</summary>
    public static bool Ready { get; private set; }

    public static bool Soft { get; private set; }

    /// <summary>Whether a map is made, and so held by the lit programs' shadow unit whether drawn this frame or not.</summary>
    public static bool MapHeld => s_texture != 0;

    /// <summary>How many renderers the last map drew.</summary>
    public static int LastCasters { get; private set; }

    private static readonly List<Renderer> s_casters = new();

    /// <summary>Draws the frame's shadow map from the main camera's surroundings; nothing while shadows are off.</summary>
    public static unsafe void Draw(Vector3 lightDirGl, Func<Renderer, (Raylib_cs.Mesh Gpu, Matrix4x4 Model)?> meshOf)
    {
        Ready = false;
        LastCasters = 0;
        if (QualitySettings.Shadows == ShadowMode.Disable) return;
        var cam = Camera.Main;
        if (!Alive.Of(cam)) return;
        // The software rasterisers of small desktops feel every texel: the map stays at most 1024 square.
        int size = Math.Min(QualitySettings.ShadowMapSize, 1024);
        if (!EnsureTarget(size) || !EnsureProgram()) return;
        Soft = QualitySettings.Shadows == ShadowMode.All && Shaders.IsKeywordEnabled(QualitySettings.SoftShadowKeyword);

        // The lit area: a sphere over the shadow distance in front of the camera.
        float radius = Math.Clamp(QualitySettings.ShadowDistance, 4f, 80f) * 0.5f + 2f;
        var t = cam.Transform;
        var center = t.Position + t.Forward * (radius - 2f);
        var centerGl = new Vector3(center.X, center.Y, -center.Z);
        // Texel-sized steps of the centre keep the map's edges from crawling as the camera moves.
        float texel = 2 * radius / size;
        centerGl = new Vector3(MathF.Round(centerGl.X / texel) * texel, MathF.Round(centerGl.Y / texel) * texel, MathF.Round(centerGl.Z / texel) * texel);
        var up = MathF.Abs(lightDirGl.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centerGl - lightDirGl * radius * 3, centerGl, up);
        var proj = Matrix4x4.CreateOrthographic(2 * radius, 2 * radius, 0.1f, radius * 6);
        s_lightVP = view * proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(s_fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.DisableScissorTest();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(s_depth.Id);
        s_casters.Clear();
        var visible = cam.VisibleRenderers;
        float reach = radius * 1.5f;
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (!Alive.Of(r) || !r.ActiveAndEnabled || !r.ShadowCasting || r is SpriteRenderer or TerrainRenderer) continue;
            if (Vector3.DistanceSquared(r.Transform.Position, center) > reach * reach) continue;
            if (meshOf(r) is not { } m || m.Gpu.VaoId == 0) continue;
            var mvp = m.Model * s_lightVP;
            Rlgl.SetUniformMatrix(s_depthMvp, Matrix4x4.Transpose(mvp));
            if (!Rlgl.EnableVertexArray(m.Gpu.VaoId)) continue;
            if (m.Gpu.Indices != null) Rlgl.DrawVertexArrayElements(0, m.Gpu.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, m.Gpu.VertexCount);
            LastCasters++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
        Ready = true;
    }

    /// <summary>Gives a lit program this frame's shadow values (off when no map was drawn).</summary>
    public static unsafe void Bind(GpuShader program)
    {
        int on = Ready ? 1 : 0;
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "shadowOn"), on, ShaderUniformDataType.Int);
        if (!Ready)
        {
            // The map stays in its unit, unread: what the units hold is part of the state the driver builds the
            // programs' pixel code for, so shadows coming on or off ask for no new builds. Without a map the
            // unit is emptied.
            Rlgl.ActiveTextureSlot(Unit);
            if (s_texture != 0) Rlgl.EnableTexture(s_texture);
            else Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            return;
        }
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "shadowSoft"), Soft ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "shadowTexel"), 1f / s_size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "shadowMap"), Unit, ShaderUniformDataType.Int);
        Rlgl.EnableShader(program.Id);
        Rlgl.SetUniformMatrix(Raylib.GetShaderLocation(program, "lightVP"), Matrix4x4.Transpose(s_lightVP));
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(Unit);
        Rlgl.EnableTexture(s_texture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static unsafe bool EnsureTarget(int size)
    {
        if (s_fbo != 0 && s_size == size) return true;
        Free();
        s_fbo = Rlgl.LoadFramebuffer();
        if (s_fbo == 0) return false;
        Rlgl.EnableFramebuffer(s_fbo);
        s_texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(s_fbo, s_texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(s_fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Error($"The shadow map of {size}×{size} could not be made; the scene is drawn without shadows.");
            Free();
            return false;
        }
        s_size = size;
        return true;
    }

    /// <summary>Makes the depth program and the largest map the desktop uses, ahead of the first shadowed frame.</summary>
    public static void Warm()
    {
        EnsureProgram();
        EnsureTarget(Math.Min(QualitySettings.ShadowMapSize, 1024));
    }

    private static bool EnsureProgram()
    {
        if (s_depthMade) return Raylib.IsShaderValid(s_depth);
        s_depthMade = true;
        s_depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(s_depth))
        {
            Log.Error("The shadow depth program did not compile; the scene is drawn without shadows.");
            return false;
        }
        s_depthMvp = Raylib.GetShaderLocation(s_depth, "mvp");
        return true;
    }

    public static void Free()
    {
        if (s_texture != 0) Rlgl.UnloadTexture(s_texture);
        if (s_fbo != 0) Rlgl.UnloadFramebuffer(s_fbo);
        s_texture = s_fbo = 0;
        s_size = 0;
        Ready = false;
    }

    public static void FreeAll()
    {
        Free();
        if (s_depthMade && Raylib.IsShaderValid(s_depth)) Raylib.UnloadShader(s_depth);
        s_depthMade = false;
    }
}

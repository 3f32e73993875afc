using Raylib_cs;

namespace Engine.Desktop;

// Blits asked by code at any time (a blur of one texture into another): a pass of the post-process programs, or a
// plain copy for any other material, on the full-screen triangle, into a render texture's GPU target or the window.
internal static partial class SceneDrawer
{
    private static readonly string[] s_blitFloats = ["_BloomAmount", "_BloomThreshold", "_BlurAmount"];
    private static readonly PropertyBlock s_blitBlock = new();

    // The post passes read a copy's pass where a material of another shader asks.
    private const int CopyPass = 8;

    internal static bool BlitNow(Engine.RenderTexture source, Engine.RenderTexture? destination, Engine.Material material, int pass)
    {
        int w = ScreenWidth, h = ScreenHeight;
        uint fbo = 0;
        if (Alive.Of(destination))
        {
            if (!TargetOf(destination, out fbo, out _, out w, out h)) return false;
        }
        bool ours = material.Shader?.Name == PostProcessPrograms.ShaderName;
        bool contours = material.Shader?.Name == ContourShaderName;
        // The pass reads the material's values as the chain's passes read their property block's.
        var block = s_blitBlock;
        block.Clear();
        foreach (var name in s_blitFloats)
            if (material.HasProperty(name)) block.SetFloat(name, material.GetFloat(name));
        Rlgl.DrawRenderBatchActive();
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableScissorTest();
        try
        {
            if (!contours || !ContourPass(source, material)) FullScreenPass(null, ours && pass >= 0 ? pass : CopyPass, source, block, false);
        }
        finally
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
        }
        if (Alive.Of(destination)) TargetDrawn(destination, false);
        return true;
    }

    // ---- The map capture's height contours over a camera's finished image -------------------------------------

    private const string ContourShaderName = "Rovask/PostProcess/CaptureMap";

    // Each pixel's world height from the image's depth (through the inverse of the camera's view and projection,
    // given as the rows of a row-vector matrix); pixels within the radius of a step between start and end height
    // darken to a line, the sky keeps its colour.
    private const string ContourFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform vec4 invRow0; uniform vec4 invRow1; uniform vec4 invRow2; uniform vec4 invRow3;
        uniform float _ContourStartHeight; uniform float _ContourEndHeight;
        uniform float _ContourHeightStep; uniform float _ContourHeightRadius;
        void main() {
            vec4 c = texture(texture0, uv);
            float d = texture(depthTexture, uv).r;
            finalColor = c;
            if (d >= 1.0 || _ContourHeightStep <= 0.0) return;
            vec4 ndc = vec4(uv * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
            vec4 p = ndc.x * invRow0 + ndc.y * invRow1 + ndc.z * invRow2 + ndc.w * invRow3;
            if (abs(p.w) < 1e-8) return;
            float h = p.y / p.w;
            if (h < _ContourStartHeight || h > _ContourEndHeight) return;
            float m = mod(h - _ContourStartHeight, _ContourHeightStep);
            if (m < _ContourHeightRadius || m > _ContourHeightStep - _ContourHeightRadius)
                finalColor = vec4(mix(c.rgb, vec3(0.25, 0.16, 0.08), 0.7), c.a);
        }
        """;

    private static Raylib_cs.Shader s_contour;
    private static bool s_contourMade;

    private static readonly string[] s_contourFloats = ["_ContourStartHeight", "_ContourEndHeight", "_ContourHeightStep", "_ContourHeightRadius"];

    // False when no camera's finished image is being drawn (no depth to read) or the program is missing.
    private static bool ContourPass(Engine.RenderTexture source, Engine.Material material)
    {
        var cam = s_imageCamera;
        if (cam is null || s_imageDepth == 0 || !TargetOf(source, out _, out uint color, out int sw, out int sh)) return false;
        if (!s_contourMade)
        {
            s_contourMade = true;
            s_contour = Raylib.LoadShaderFromMemory(PostProcessPrograms.VertexStage, ContourFragment);
            if (!Raylib.IsShaderValid(s_contour)) Log.Error("The map capture's contour program did not compile; map pictures are taken without contours.");
        }
        if (!Raylib.IsShaderValid(s_contour)) return false;
        // The drawer's clip space: the camera's view and projection with depth taken to GL's -1..1.
        if (!System.Numerics.Matrix4x4.Invert(cam.WorldToCamera * cam.Projection * DepthToGl, out var inv)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(s_contour);
        Set(s_contour, "invRow0", new System.Numerics.Vector4(inv.M11, inv.M12, inv.M13, inv.M14));
        Set(s_contour, "invRow1", new System.Numerics.Vector4(inv.M21, inv.M22, inv.M23, inv.M24));
        Set(s_contour, "invRow2", new System.Numerics.Vector4(inv.M31, inv.M32, inv.M33, inv.M34));
        Set(s_contour, "invRow3", new System.Numerics.Vector4(inv.M41, inv.M42, inv.M43, inv.M44));
        foreach (var name in s_contourFloats)
        {
            int loc = Loc(s_contour, name);
            if (loc >= 0) Raylib.SetShaderValue(s_contour, loc, material.GetFloat(name), ShaderUniformDataType.Float);
        }
        int depthLoc = Loc(s_contour, "depthTexture");
        if (depthLoc >= 0) Raylib.SetShaderValueTexture(s_contour, depthLoc, new Raylib_cs.Texture2D { Id = s_imageDepth, Width = sw, Height = sh, Mipmaps = 1 });
        FullScreenTriangle(color);
        return true;
    }
}

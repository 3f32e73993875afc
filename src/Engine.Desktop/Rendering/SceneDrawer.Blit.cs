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
        try { FullScreenPass(null, ours && pass >= 0 ? pass : CopyPass, source, block, false); }
        finally
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
        }
        if (Alive.Of(destination)) TargetDrawn(destination, false);
        return true;
    }
}

using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>The full-screen triangle every post pass draws, and the blit through it.</summary>
public static class ImageEffectsUtils
{
    public const string MainTexName = "_MainTex";

    private static Mesh? s_fullscreenTriangle;

    /// <summary>
    /// One triangle in clip space that covers the whole view, (-1, -1), (-1, 3), (3, -1): one primitive instead of
    /// a quad's two, so no diagonal seam is shaded twice.
    /// </summary>
    public static Mesh fullscreenTriangle
    {
        get
        {
            if (EngineObject.IsAlive(s_fullscreenTriangle)) return s_fullscreenTriangle;
            var mesh = new Mesh("Fullscreen Triangle")
            {
                Vertices = [new Vector3(-1, -1, 0), new Vector3(-1, 3, 0), new Vector3(3, -1, 0)],
                Triangles = [0, 1, 2],
            };
            return s_fullscreenTriangle = mesh;
        }
    }

    private static readonly int s_mainTex = Shaders.PropertyToId(MainTexName);

    /// <summary>
    /// Records a full-screen pass: "_MainTex" becomes <paramref name="source"/>, the target <paramref name="destination"/>,
    /// an optional clear to transparent black, then the triangle through one pass of the material. Nothing without a material.
    /// </summary>
    public static void BlitFullscreenTriangle(CommandBuffer cmd, RenderTargetId source, RenderTargetId destination, Material? material, int pass,
        PropertyBlock? propertyBlock = null, bool clear = false)
    {
        if (material == null || !EngineObject.IsAlive(material)) return;
        cmd.SetGlobalTexture(s_mainTex, source);
        cmd.SetRenderTarget(destination);
        if (clear) cmd.ClearRenderTarget(true, true, new Color(0, 0, 0, 0));
        cmd.DrawMesh(fullscreenTriangle, Matrix4x4.Identity, material, 0, pass, propertyBlock);
    }
}

/*
 * Blurs the image at half size and mixes it with the sharp source, guided by a full-size
 * circle-of-confusion texture. The passes form a chain: the later ones read what the earlier ones
 * wrote, partly through the global textures _CoCTex and _DoFTex, so their order is fixed. The
 * source is the camera's target, or the bloom or blur step's temporary if that step ran first.
 * This step comes last in the chain and leaves its result in ctx.destination.
 */
using Engine;

namespace Game.Render;

/// <summary>
/// Records the depth-of-field step: the circle of confusion at full size, a half-size prefilter, bokeh and
/// postfilter, then the combine of the blurred image with the source by the circle of confusion.
/// </summary>
public sealed class CommandBufferDepthOfField : CommandBufferBuilder
{
    public const string SampleName = "Depth of Field";
    public const string CoCTexName = "_CoCTex";
    public const string DoFTexName = "_DoFTex";

    /// <summary>
    /// This id names the allocated texture; s_cocTex is the global property through which it is
    /// then bound.
    /// </summary>
    private static readonly int s_cocTemp = Shaders.PropertyToId("_CoCTexTemp");
    private static readonly int s_cocTex = Shaders.PropertyToId(CoCTexName);
    private static readonly int s_dofTex = Shaders.PropertyToId(DoFTexName);
    private static readonly int s_dof0 = Shaders.PropertyToId("DofDofTex0");
    private static readonly int s_dof1 = Shaders.PropertyToId("DofDofTex1");
    private static readonly int s_dof2 = Shaders.PropertyToId("DofDofTex2");
    private readonly PropertyBlock m_block = new();

    public CommandBufferDepthOfField(PostProcessController controller) => Record(controller);

    /// <summary>The cap on the bokeh radius: wide only where the circle of confusion has its float channel and the image is not 8-bit.</summary>
    public static float BokehCap(bool singleHalf, RenderTextureFormat format) => singleHalf && format != RenderTextureFormat.RGBA8 ? 100 : 4;

    internal override void Record(PostProcessController controller)
    {
        var ctx = controller.Context;
        var cmd = ctx?.cmd;
        if (ctx == null || cmd == null) return;
        var material = controller.Material;
        cmd.BeginSample(SampleName);
        var g = RenderUtils.GetProperRenderTextureFormat(controller.Camera, RenderTextureProcessMode.depthOfField);
        bool singleHalf = RenderTexture.Supports(RenderTextureFormat.RHalf);

        m_block.Clear();
        m_block.SetVector(PostProcessController.ColorGradingParamsName, controller.ColorGradingParams);
        m_block.SetVector(PostProcessController.ToneMappingCurveParamsName, controller.ToneMappingACESCurveParams);
        // A radius of 20 stays 20 when RHalf is supported and the image format is not RGBA8;
        // otherwise it becomes 4.
        m_block.SetVector(PostProcessController.DofParamsName, new System.Numerics.Vector4(controller.DofFocusDistance, controller.DofFocusAreaRadius,
            Math.Min(controller.DofBokehRadius, BokehCap(singleHalf, g)), 0));

        var s = ctx.source;
        var d = ctx.destination;
        // Linear turns off the descriptor's Srgb flag, so the circle of confusion is not treated
        // as colour.
        ctx.GetScreenSpaceTemporaryRT(cmd, s_cocTemp, 0, singleHalf ? RenderTextureFormat.RHalf : RenderTextureFormat.RGBA8, ColorSpace.Linear);
        Blit(cmd, s, s_cocTemp, material, Pass.depthOfFieldCalcCOC, m_block);
        cmd.SetGlobalTexture(s_cocTex, s_cocTemp);

        // Odd sizes round down: 1921x1080 gives 960x540.
        int hw = (int)MathF.Floor(ctx.width * 0.5f), hh = (int)MathF.Floor(ctx.height * 0.5f);
        ctx.GetScreenSpaceTemporaryRT(cmd, s_dof0, 0, g, widthOverride: hw, heightOverride: hh);
        Blit(cmd, s, s_dof0, material, Pass.depthOfFieldPreFilter, m_block);
        ctx.GetScreenSpaceTemporaryRT(cmd, s_dof1, 0, g, widthOverride: hw, heightOverride: hh);
        Blit(cmd, s_dof0, s_dof1, material, Pass.depthOfFieldBokeh, m_block);
        ctx.GetScreenSpaceTemporaryRT(cmd, s_dof2, 0, g, widthOverride: hw, heightOverride: hh);
        Blit(cmd, s_dof1, s_dof2, material, Pass.depthOfFieldPostFilter, m_block);
        cmd.SetGlobalTexture(s_dofTex, s_dof2);

        // The sharp source is read again here, so it must stay allocated until FinishCurrentStep
        // below.
        Blit(cmd, s, d, material, Pass.depthOfFieldCombine, m_block);
        cmd.ReleaseTemporaryRT(s_cocTemp);
        cmd.ReleaseTemporaryRT(s_dof0);
        cmd.ReleaseTemporaryRT(s_dof1);
        cmd.ReleaseTemporaryRT(s_dof2);
        // Releases the source if it is an unprotected temporary, such as the one the bloom or blur
        // step left. Passing d twice keeps ctx.destination on the finished image, which the
        // controller publishes next.
        ctx.FinishCurrentStep(d, d);
        cmd.EndSample(SampleName);
    }
}

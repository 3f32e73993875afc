/*
 * Blurs the chain's source through shrinking, then growing temporary textures, and writes either
 * that blur or its bloom combination. The controller makes the builder on first use and calls
 * Record again on later rebuilds, once finalStep and the context's source and destination are set.
 * Record only adds commands to the context's buffer, so each texture's allocation, use and release
 * must be recorded in that order. When depth of field follows, the result goes to an intermediate
 * texture that FinishCurrentStep hands on as the next source.
 */
using Engine;

namespace Game.Render;

/// <summary>
/// Records the bloom or blur step: the source down through a pyramid of halving levels (the first at the screen
/// size over the down-sample size) and back up, then bloom combined with the source, or the blur written out.
/// </summary>
public sealed class CommandBufferBloomOrBlur : CommandBufferBuilder
{
    public const string SampleName = "BloomOrBlur";
    public const string TempDestinationName = "TempDestination";

    private static readonly int s_tempDestination = Shaders.PropertyToId(TempDestinationName);
    private readonly PropertyBlock m_block = new();

    public CommandBufferBloomOrBlur(PostProcessController controller) => Record(controller);

    internal override void Record(PostProcessController controller)
    {
        var ctx = controller.Context;
        var cmd = ctx?.cmd;
        if (ctx == null || cmd == null) return;
        if (!controller.bloom && !controller.blur) return;
        // Blur wins over bloom.
        if (controller.blur) controller.bloom = false;
        bool bloom = controller.bloom;
        var material = controller.Material;

        cmd.BeginSample(SampleName);
        // Kept because ctx.destination may be redirected to a temporary below, while the following
        // step still has to write to the chain's own target.
        var d0 = ctx.destination;
        if (bloom && controller.BloomIntensity == 0)
        {
            // A bloom of no strength adds nothing to the source: its pyramid is left out. Last, the step only grades
            // the source into the destination; with depth of field after it, that step reads the source itself.
            if (controller.finalStep == PostProcessController.PostProcessStep.Bloom) RecordGrading(controller, ctx, cmd, material);
            cmd.EndSample(SampleName);
            return;
        }
        if (controller.finalStep is not (PostProcessController.PostProcessStep.Bloom or PostProcessController.PostProcessStep.Blur))
        {
            // Depth of field follows: it reads this step's result from a full-size texture.
            ctx.GetScreenSpaceTemporaryRT(cmd, s_tempDestination, 0, ctx.sourceFormat);
            ctx.destination = RenderTargetId.Temporary(s_tempDestination);
        }

        // The clamped value is written back to the controller. At least 1 keeps levels[n - 1]
        // valid; at most 10 stays inside the 16 pyramid ids.
        controller.BlurIterations = Math.Clamp(controller.BlurIterations, 1, MAX_ITERATION);
        int n = controller.BlurIterations;

        m_block.Clear();
        m_block.SetFloat(PostProcessController.BloomAmountName, controller.BloomIntensity);
        m_block.SetFloat(PostProcessController.BloomThresholdName, controller.BloomThreshold);
        m_block.SetFloat(PostProcessController.BlurAmountName, controller.BlurAmount);
        m_block.SetVector(PostProcessController.ColorGradingParamsName, controller.ColorGradingParams);
        m_block.SetVector(PostProcessController.ToneMappingCurveParamsName, controller.ToneMappingACESCurveParams);

        int down = Math.Max(1, controller.BlurDownSampleSize);
        // For 1920x1080, a down-sample size of 2 and three iterations, the levels are 960x540,
        // 480x270 and 240x135.
        int w = ctx.width / down, h = ctx.height / down;
        var last = ctx.source;
        var levels = m_RtLevels!;
        levels.Clear();
        for (int i = 0; i < n; i++)
        {
            // UseDualFiltering only affects bloom on the way down; blur takes the dual pass at
            // each level.
            var pass = !bloom ? Pass.blurDownSampleDualFiltering
                : i == 0 ? (controller.UseDualFiltering ? Pass.bloomFirstDualFiltering : Pass.bloomFirstBox)
                : (controller.UseDualFiltering ? Pass.blurDownSampleDualFiltering : Pass.blurDownSampleBox);
            int downId = m_Pyramid![i].down;
            // The smallest level needs no up texture, as the way up starts from its down texture;
            // id 0 marks that.
            int upId = i < n - 1 ? m_Pyramid[i].up : 0;
            // Sizes are held at 1 or more because GetScreenSpaceTemporaryRT takes an override of 0
            // as full size.
            ctx.GetScreenSpaceTemporaryRT(cmd, downId, 0, ctx.sourceFormat, widthOverride: Math.Max(1, w), heightOverride: Math.Max(1, h));
            if (upId != 0) ctx.GetScreenSpaceTemporaryRT(cmd, upId, 0, ctx.sourceFormat, widthOverride: Math.Max(1, w), heightOverride: Math.Max(1, h));
            levels.Add(new RtLevel(downId, upId));
            Blit(cmd, last, downId, material, pass, m_block);
            last = downId;
            w = Math.Max(w / 2, 1);
            h = Math.Max(h / 2, 1);
        }

        // With three levels, down[2] is drawn into up[1] and that into up[0], each time with the
        // written level's own down texture bound as BlurTex. A single level skips the loop, and
        // its down texture is the result.
        int current = levels[n - 1].down;
        for (int i = n - 2; i >= 0; i--)
        {
            cmd.SetGlobalTexture(BlurTex, levels[i].down);
            Blit(cmd, current, levels[i].up, material, bloom ? Pass.bloomUpSampleDualFiltering : Pass.blurUpSampleDualFiltering, m_block);
            current = levels[i].up;
        }

        foreach (var level in levels)
        {
            // The final blit still reads current, so it is spared here and released after that
            // blit.
            if (level.down != current) cmd.ReleaseTemporaryRT(level.down);
            if (level.up != 0 && level.up != current) cmd.ReleaseTemporaryRT(level.up);
        }
        levels.Clear();

        if (bloom)
        {
            cmd.SetGlobalTexture(BlurTex, current);
            Blit(cmd, ctx.source, ctx.destination, material, Pass.bloomFinal, m_block);
        }
        else Blit(cmd, current, ctx.destination, material, Pass.blurUpSampleDualFiltering, m_block);
        cmd.ReleaseTemporaryRT(current);

        // When this step is last, both arguments are the same target. With depth of field next,
        // the source becomes TempDestination and the destination returns to d0.
        ctx.FinishCurrentStep(ctx.destination, d0);
        cmd.EndSample(SampleName);
    }

    private void RecordGrading(PostProcessController controller, PostProcessContextForCmdBuf ctx, CommandBuffer cmd, Material? material)
    {
        m_block.Clear();
        m_block.SetVector(PostProcessController.ColorGradingParamsName, controller.ColorGradingParams);
        m_block.SetVector(PostProcessController.ToneMappingCurveParamsName, controller.ToneMappingACESCurveParams);
        Blit(cmd, ctx.source, ctx.destination, material, Pass.colorGradingAndtoneMapping, m_block);
    }
}

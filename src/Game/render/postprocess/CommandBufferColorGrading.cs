/*
 * Draws the source into the destination through the grading pass when bloom, blur and depth of
 * field are all off; the controller publishes ctx.destination right after, so the context can stay
 * as it is.
 */
using Engine;

namespace Game.Render;

/// <summary>Records the lone colour-grading and tone-mapping step; the context is not advanced.</summary>
public sealed class CommandBufferColorGrading : CommandBufferBuilder
{
    public const string SampleName = "Color Grading";

    private readonly PropertyBlock m_block = new();

    public CommandBufferColorGrading(PostProcessController controller) => Record(controller);

    internal override void Record(PostProcessController controller)
    {
        var ctx = controller.Context;
        var cmd = ctx?.cmd;
        if (ctx == null || cmd == null) return;
        cmd.BeginSample(SampleName);
        // The block is kept between recordings, so the previous values are dropped first.
        m_block.Clear();
        m_block.SetVector(PostProcessController.ColorGradingParamsName, controller.ColorGradingParams);
        m_block.SetVector(PostProcessController.ToneMappingCurveParamsName, controller.ToneMappingACESCurveParams);
        Blit(cmd, ctx.source, ctx.destination, controller.Material, Pass.colorGradingAndtoneMapping, m_block);
        cmd.EndSample(SampleName);
    }
}

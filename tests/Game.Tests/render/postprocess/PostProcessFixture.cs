/*
 * Builds the camera and controller that the post-process tests share and reads back what was
 * recorded. Make assigns the presets before it enables the controller, because enabling records
 * the command buffers from them; Stack then finds the chain's buffer, and Passes lists the pass of
 * each mesh draw in recorded order.
 */
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Tests.Render.PostProcess;

/// <summary>A headless main camera with a post-process controller over the given presets, switched on.</summary>
internal static class PostProcessFixture
{
    public static (Camera Camera, PostProcessController Controller) Make(params PostProcessPresetData?[]? presets)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = o.Add<Camera>();
        var controller = o.Add<PostProcessController>();
        controller.m_PostProcessPresets = presets;
        Assert.False(controller.Enabled);
        controller.Enabled = true;
        return (camera, controller);
    }

    public static PostProcessPresetData Bloom(int iterations = 3, bool dual = true) =>
        new() { m_Bloom = true, m_UseDualFiltering = dual, m_BlurIterations = iterations };

    /// <summary>
    /// Null when no chain is attached, which tests use to see that post-processing is off.
    /// </summary>
    public static CommandBuffer? Stack(Camera camera) =>
        camera.GetCommandBuffers(RenderEvent.BeforeImageEffects).FirstOrDefault(b => b.Name == PostProcessContextForCmdBuf.CommandBufferName);

    public static int[] Passes(CommandBuffer cmd) =>
        cmd.Commands.Where(c => c.Kind == RenderCommandKind.DrawMesh).Select(c => c.Pass).ToArray();

    public static string Name(int id) => Shaders.IdToName(id);
}

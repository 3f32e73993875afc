using Engine;

namespace Game.Render;

/// <summary>
/// Camera set-up for tile-based graphics hardware: the camera's own clear is replaced by a command buffer that
/// declares it neither loads its colour nor keeps its depth; and a camera's target can be published as the scene's
/// final image. As a component it sets up its own camera when enabled.
/// </summary>
public sealed class CameraSetup : Behaviour
{
    public const string StoreActionBufferName = "StoreAction: Dont Care";
    public const string SceneFinalRTBufferName = "Setup SceneFinalRT";

    public Color m_ClearColor = new(0, 0, 0, 0);

    protected override void OnEnabled() => LoadStoreActionSetup(Object.Get<Camera>(), m_ClearColor);

    /// <summary>
    /// The camera stops clearing; one buffer before its opaque geometry sets its own target (colour not loaded but
    /// stored, depth neither) and clears colour and depth. <paramref name="characterShouldSaveAlpha"/> is accepted
    /// and changes nothing.
    /// </summary>
    public static void LoadStoreActionSetup(Camera? camera, Color clearColor, bool characterShouldSaveAlpha = false)
    {
        if (camera == null || !IsAlive(camera)) return;
        camera.Clear = CameraClear.Nothing;
        // The buffer an earlier set-up made is recorded again rather than made anew, so set-ups allocate nothing.
        var cmd = Find(camera, RenderEvent.BeforeForwardOpaque, StoreActionBufferName) ?? new CommandBuffer(StoreActionBufferName);
        cmd.Clear();
        camera.RemoveCommandBuffers(RenderEvent.BeforeForwardOpaque);
        cmd.SetRenderTarget(RenderTargetId.CameraTarget, TargetLoad.DontCare, TargetStore.Store, TargetLoad.DontCare, TargetStore.DontCare);
        cmd.ClearRenderTarget(true, true, clearColor, 1);
        camera.AddCommandBuffer(RenderEvent.BeforeForwardOpaque, cmd);
    }

    private static CommandBuffer? Find(Camera camera, RenderEvent evt, string name)
    {
        var list = camera.GetCommandBuffers(evt);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name) return list[i];
        return null;
    }

    /// <summary>The camera clears to its colour again and loses the buffers before its opaque geometry.</summary>
    public static void ResetLoadStoreActionSetup(Camera? camera)
    {
        if (camera == null || !IsAlive(camera)) return;
        camera.Clear = CameraClear.Solid;
        camera.RemoveCommandBuffers(RenderEvent.BeforeForwardOpaque);
    }

    /// <summary>
    /// Removes the camera's buffers before image effects and, when asked, attaches one that publishes the camera's
    /// target texture as "_PostRT", so the scene image is there whether or not a post-process chain runs.
    /// </summary>
    public static void SetupTarget_PostRT(Camera? camera, bool target2PostRT)
    {
        if (camera == null || !IsAlive(camera)) return;
        camera.RemoveCommandBuffers(RenderEvent.BeforeImageEffects);
        if (!target2PostRT) return;
        var cmd = new CommandBuffer(SceneFinalRTBufferName);
        cmd.SetGlobalTexture(ShaderUtils.SceneFinalRT, RenderTargetId.Of(camera.TargetTexture));
        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, cmd);
    }
}

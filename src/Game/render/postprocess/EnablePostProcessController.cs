using Engine;

namespace Game.Render;

/// <summary>Hands the post-process controller of its own object a shader object in place of a shader name.</summary>
public sealed class EnablePostProcessController : Behaviour
{
    public Shader? m_PostProcessShader;

    protected override void OnAwake()
    {
        var controller = Object.Get<PostProcessController>();
        if (controller != null) controller.Debug_CallAtAwake(m_PostProcessShader);
    }

    public void EnablePPC() { }
}

using Engine;

namespace Game.Tools;

// The engine gives cameras no image post-processing or command-buffer hooks yet, so these three image-effect testers
// keep their settings and say once that they draw nothing; the "Rovask/Test/*" shaders are looked up by name.

/// <summary>The image-effect tester: would draw the camera's image through its material with a random texture.</summary>
public sealed class PostProcessTestor : Behaviour
{
    public Texture2D? m_RandomTex;
    public Material? m_Material;

    protected override void OnStart()
    {
        m_Material ??= new Material(Shader.Find("Rovask/Test/PostProcessTestor"));
        if (m_RandomTex != null) m_Material.SetTexture("_RandomTex", m_RandomTex);
        Log.Info("post-process tester: the image passes through unchanged (no image hook in this engine)");
    }
}

/// <summary>The manual grab pass: would copy the camera's target into "_StencilTexture" and split it by a command buffer.</summary>
public sealed class ManualGrabPassScript : Behaviour
{
    public const string m_stencilRtName = "_StencilTexture";
    public object? commandBuffer;
    public Camera? m_Camera;
    public Material? m_Material;

    protected override void OnStart()
    {
        m_Camera ??= Object.Get<Camera>();
        m_Material ??= new Material(Shader.Find("Rovask/Test/ManualGrabPassShader"));
        Log.Info("manual grab pass: no command-buffer hook in this engine; the image passes through unchanged");
    }
}

/// <summary>The stencil-mask tester: would draw full-screen quads into a mask texture and blend the image with it.</summary>
public sealed class TestGLScript : Behaviour
{
    public Material? mat;
    public Camera? m_Camera;
    public RenderTexture? m_StencilMaskTexture;

    protected override void OnStart()
    {
        mat = new Material(Shader.Find("Rovask/Test/TestGLShader"));
        m_Camera ??= Object.Get<Camera>();
        Log.Info("stencil-mask tester: no after-render hook in this engine; the image passes through unchanged");
    }
}

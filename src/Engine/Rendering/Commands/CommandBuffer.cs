using System.Numerics;

namespace Engine;

/// <summary>What one recorded command does.</summary>
public enum RenderCommandKind
{
    GetTemporary,
    ReleaseTemporary,
    SetGlobalTexture,
    EnableKeyword,
    DisableKeyword,
    SetRenderTarget,
    ClearRenderTarget,
    DrawMesh,
    Blit,
    BeginSample,
    EndSample,
}

/// <summary>One recorded command; which fields mean something depends on <see cref="Kind"/>.</summary>
public readonly struct RenderCommand
{
    public RenderCommandKind Kind { get; init; }
    /// <summary>The temporary's or the global texture's property id.</summary>
    public int NameId { get; init; }
    public TextureDescriptor Descriptor { get; init; }
    public bool Bilinear { get; init; }
    public ColorSpace ColorSpace { get; init; }
    public RenderTargetId Source { get; init; }
    public RenderTargetId Target { get; init; }
    public TargetLoad ColorLoad { get; init; }
    public TargetStore ColorStore { get; init; }
    public TargetLoad DepthLoad { get; init; }
    public TargetStore DepthStore { get; init; }
    public bool ClearDepth { get; init; }
    public bool ClearColor { get; init; }
    public Color Color { get; init; }
    public float Depth { get; init; }
    public Mesh? Mesh { get; init; }
    public Matrix4x4 Matrix { get; init; }
    public Material? Material { get; init; }
    public int SubMesh { get; init; }
    public int Pass { get; init; }
    public PropertyBlock? Properties { get; init; }
    /// <summary>The keyword or the profiling sample's name.</summary>
    public string? Text { get; init; }
}

/// <summary>
/// A list of rendering commands recorded once and run by a camera at the event it is attached to, every time the
/// camera renders, until it is cleared or removed. Recording does nothing to the GPU; temporary textures live
/// from their allocation to their release inside one run (what a run leaves allocated is released at its end).
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> m_commands = new();

    public CommandBuffer(string name = "") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => m_commands;

    /// <summary>Grows with every change, so a host can tell a re-recorded buffer.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        m_commands.Clear();
        Version++;
    }

    private void Add(in RenderCommand c)
    {
        m_commands.Add(c);
        Version++;
    }

    public void GetTemporaryRT(int nameId, TextureDescriptor descriptor, bool bilinear = true, ColorSpace colorSpace = ColorSpace.Default) =>
        Add(new RenderCommand { Kind = RenderCommandKind.GetTemporary, NameId = nameId, Descriptor = descriptor, Bilinear = bilinear, ColorSpace = colorSpace });

    public void GetTemporaryRT(int nameId, int width, int height, int depthBufferBits = 0, bool bilinear = true,
        RenderTextureFormat format = RenderTextureFormat.RGBA8, ColorSpace colorSpace = ColorSpace.Default) =>
        GetTemporaryRT(nameId, new TextureDescriptor(width, height, format, depthBufferBits), bilinear, colorSpace);

    public void ReleaseTemporaryRT(int nameId) => Add(new RenderCommand { Kind = RenderCommandKind.ReleaseTemporary, NameId = nameId });

    public void SetGlobalTexture(string name, RenderTargetId texture) => SetGlobalTexture(Shaders.PropertyToId(name), texture);

    public void SetGlobalTexture(int nameId, RenderTargetId texture) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalTexture, NameId = nameId, Source = texture });

    public void EnableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = RenderCommandKind.EnableKeyword, Text = keyword });

    public void DisableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = RenderCommandKind.DisableKeyword, Text = keyword });

    public void SetRenderTarget(RenderTargetId target) => SetRenderTarget(target, TargetLoad.Load, TargetStore.Store, TargetLoad.Load, TargetStore.Store);

    /// <summary>Draws into <paramref name="target"/> from here on; the load and store actions are kept with the command and not acted on.</summary>
    public void SetRenderTarget(RenderTargetId target, TargetLoad colorLoad, TargetStore colorStore, TargetLoad depthLoad, TargetStore depthStore) =>
        Add(new RenderCommand
        {
            Kind = RenderCommandKind.SetRenderTarget,
            Target = target,
            ColorLoad = colorLoad,
            ColorStore = colorStore,
            DepthLoad = depthLoad,
            DepthStore = depthStore,
        });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color, float depth = 1) =>
        Add(new RenderCommand { Kind = RenderCommandKind.ClearRenderTarget, ClearDepth = clearDepth, ClearColor = clearColor, Color = color, Depth = depth });

    /// <summary>Draws a mesh into the current target with one pass of a material; the matrix maps the mesh into clip space for full-screen passes.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int pass = -1, PropertyBlock? properties = null) =>
        Add(new RenderCommand { Kind = RenderCommandKind.DrawMesh, Mesh = mesh, Matrix = matrix, Material = material, SubMesh = subMesh, Pass = pass, Properties = properties });

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/>, through one pass of a material when given.</summary>
    public void Blit(RenderTargetId source, RenderTargetId target, Material? material = null, int pass = -1) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Blit, Source = source, Target = target, Material = material, Pass = pass });

    public void BeginSample(string name) => Add(new RenderCommand { Kind = RenderCommandKind.BeginSample, Text = name });

    public void EndSample(string name) => Add(new RenderCommand { Kind = RenderCommandKind.EndSample, Text = name });

    public override string ToString() => $"{Name} ({m_commands.Count} commands)";
}

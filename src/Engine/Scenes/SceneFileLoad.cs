namespace Engine;

/// <summary>
/// The main-thread half of loading a ".scene" file: once the worker has decoded it, roots are built one by
/// one within the frame's budget into a scene that is not loaded yet, then activated together.
/// </summary>
internal sealed class SceneFileLoad(SceneLoadOp op, string path)
{
    public SceneLoadOp Op { get; } = op;
    public string Path { get; } = path;
    public SceneFile? File { get; set; }
    public bool Decoding { get; set; }
    public Scene? Scene { get; private set; }
    private readonly List<(SceneObject Root, TemplateNode Node)> m_built = new();
    private int m_next;

    public bool Built => File is not null && m_next >= File.Roots.Count;

    /// <summary>Makes the decoded meshes and textures once, before any root names them.</summary>
    public void Begin(AssetStore store)
    {
        Scene = new Scene(File!.Name) { IsLoaded = false };
        foreach (var (p, data) in File.Meshes)
            if (store.Cached(p, typeof(Mesh)) is null) store.Put(p, typeof(Mesh), data.ToMesh());
        foreach (var (p, image) in File.Textures)
            if (store.Cached(p, typeof(Texture2D)) is null) store.Put(p, typeof(Texture2D), MakeTexture(System.IO.Path.GetFileNameWithoutExtension(p), image));
    }

    /// <summary>Builds the next root into <see cref="Scene"/>; false once every root is built.</summary>
    public bool BuildNext()
    {
        if (File is null || m_next >= File.Roots.Count) return false;
        var node = File.Roots[m_next++];
        try
        {
            SceneObject? root = null;
            EngineContext.Current.Scenes.BuildInto(Scene!, () => root = SceneObject.BuildInactive(new ObjectTemplate(Path, node)));
            m_built.Add((root!, node));
        }
        catch (Exception ex) { Log.Exception(ex, $"Scene {Path}: building root \"{node.Name}\" threw; it is left out"); }
        return true;
    }

    public float BuildProgress => File is null || File.Roots.Count == 0 ? 1 : m_next / (float)File.Roots.Count;

    /// <summary>Wakes and enables the roots whose node is active, parents first, and copies the settings.</summary>
    public void Activate()
    {
        var scene = Scene!;
        foreach (var (k, v) in File!.Settings) scene.Settings[k] = v;
        foreach (var (root, node) in m_built)
            if (EngineObject.IsAlive(root) && node.Active) root.Activate(true);
    }

    /// <summary>Destroys what was built, for a load that is abandoned.</summary>
    public void Abandon(FrameLoop loop)
    {
        foreach (var (root, _) in m_built) if (EngineObject.IsAlive(root)) loop.DestroyImmediate(root);
        m_built.Clear();
    }

    private static Texture2D MakeTexture(string name, PngCodec.Image img)
    {
        var tex = new Texture2D(img.Width, img.Height) { Name = name };
        var dst = tex.RawData;
        int ch = img.Channels;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // The image's rows run top down, the texture's bottom up.
                int s = ((img.Height - 1 - y) * img.Width + x) * ch, d = (y * img.Width + x) * 4;
                byte g = img.Pixels[s];
                dst[d] = g;
                dst[d + 1] = ch >= 3 ? img.Pixels[s + 1] : g;
                dst[d + 2] = ch >= 3 ? img.Pixels[s + 2] : g;
                dst[d + 3] = ch == 4 ? img.Pixels[s + 3] : ch == 2 ? img.Pixels[s + 1] : (byte)255;
            }
        tex.Apply();
        return tex;
    }
}

namespace Engine;

/// <summary>
/// The main-thread half of loading a ".scene" file: once the worker has decoded it, roots are built one by
/// one within the frame's budget into a scene that is not loaded yet, then activated together.
/// </summary>
internal sealed class SceneFileLoad(string path)
{
    public string Path { get; } = path;
    public SceneFile? File { get; set; }
    public Scene? Scene { get; private set; }
    private readonly List<(SceneObject Root, TemplateNode Node)> m_built = new();
    private int m_next;

    public bool Built => File is not null && m_next >= File.Roots.Count;

    /// <summary>Makes the decoded meshes and textures once, before any root names them.</summary>
    public void Begin(AssetStore store)
    {
        // Scenes go by their file's name, the name they are loaded by; the document's own name is informative.
        Scene = new Scene(System.IO.Path.GetFileNameWithoutExtension(Path)) { IsLoaded = false };
        foreach (var (p, data) in File!.Meshes)
            if (store.Cached(p, typeof(Mesh)) is null) store.Put(p, typeof(Mesh), data.ToMesh());
        foreach (var (p, image) in File.Textures)
            if (store.Cached(p, typeof(Texture2D)) is null) store.Put(p, typeof(Texture2D), DecodedAssets.TextureOf(System.IO.Path.GetFileNameWithoutExtension(p), image));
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
}

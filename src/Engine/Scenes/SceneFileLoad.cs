namespace Engine;

/// <summary>
/// The main-thread half of loading a ".scene" file: once the worker has decoded it, roots are built one by
/// one within the frame's budget into a scene that is not loaded yet, then activated together. A root is built
/// a piece at a time (one object with its components, or one component's fields), so a large root does not
/// hold one frame for the whole of its build.
/// </summary>
internal sealed class SceneFileLoad(string path)
{
    public string Path { get; } = path;
    public SceneFile? File { get; set; }
    public Scene? Scene { get; private set; }
    private readonly List<(SceneObject Root, TemplateNode Node)> m_built = new();
    private int m_next;
    // The root being built, and its node.
    private SceneObject.TemplateBuilder? m_current;
    private TemplateNode? m_currentNode;

    public bool Built => File is not null && m_current is null && m_next >= File.Roots.Count;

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

    /// <summary>
    /// Builds the next piece of the roots into <see cref="Scene"/>: begins the next root, or builds one more
    /// object or sets one more component's fields of the root begun; false once every root is built.
    /// </summary>
    public bool BuildNext()
    {
        if (File is null) return false;
        if (m_current is null)
        {
            if (m_next >= File.Roots.Count) return false;
            var node = File.Roots[m_next++];
            var builder = new SceneObject.TemplateBuilder(new ObjectTemplate(Path, node));
            if (Run(node, () => builder.Begin(null))) (m_current, m_currentNode) = (builder, node);
            return true;
        }
        var current = m_current;
        var currentNode = m_currentNode!;
        var root = current.Root!;
        // A root destroyed while it was being built, with what hangs under it, is left out.
        bool more = false;
        bool ok = !root.IsDestroyed && Run(currentNode, () => more = current.Step());
        if (ok && more) return true;
        if (ok && !root.IsDestroyed) m_built.Add((root, currentNode));
        (m_current, m_currentNode) = (null, null);
        return true;
    }

    // Runs a piece of a root's build into the scene; false (logged, the root left out) when it threw.
    private bool Run(TemplateNode node, Action piece)
    {
        try
        {
            EngineContext.Current.Scenes.BuildInto(Scene!, piece);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Scene {Path}: building root \"{node.Name}\" threw; it is left out");
            return false;
        }
    }

    public float BuildProgress => File is null || File.Roots.Count == 0 ? 1 : (m_next - (m_current is null ? 0 : 1)) / (float)File.Roots.Count;

    /// <summary>Wakes and enables the roots whose node is active, parents first, and copies the settings.</summary>
    public void Activate()
    {
        var scene = Scene!;
        foreach (var (k, v) in File!.Settings) scene.Settings[k] = v;
        foreach (var (root, node) in m_built)
            if (EngineObject.IsAlive(root) && node.Active) root.Activate(true);
    }
}

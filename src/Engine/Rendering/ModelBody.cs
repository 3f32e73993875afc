namespace Engine;

/// <summary>
/// A template's body from a model: on waking it builds the model's node tree under its object and gives the
/// object an <see cref="Animator"/> with the model's clips and the controller ("file.actl"). A missing model or
/// controller is logged; the object then stays without that part. A model whose top nodes "lod0", "lod1", … hold
/// its levels of detail fills the object's <see cref="LodGroup"/> with them.
/// </summary>
public sealed class ModelBody : Behaviour
{
    [Serialized] private Model? m_model;
    [Serialized] private TextAsset? m_controller;
    [Serialized] private Material? m_material;

    public Model? Model { get => m_model; set => m_model = value; }
    public TextAsset? ControllerFile { get => m_controller; set => m_controller = value; }
    public Material? Material { get => m_material; set => m_material = value; }

    /// <summary>The node objects built, in the model's order (empty before waking or without a model).</summary>
    public Transform[] Nodes { get => m_nodes; private set => m_nodes = value; }

    // Kept with the object, so that a copy of a built body keeps the copied nodes instead of building a second set.
    [Serialized] private Transform[] m_nodes = [];

    protected override void OnAwake() => Build();

    /// <summary>Builds the body once; later calls do nothing.</summary>
    public void Build()
    {
        if (Nodes.Length > 0) return;
        if (!EngineObject.IsAlive(m_model)) { Log.Error($"{Object.Name}: the body has no model.", this); return; }
        Nodes = m_model.BuildInto(Transform, m_material);
        LodGroup.FillFromModel(Transform, Nodes);
        var animator = Object.Get<Animator>() ?? Object.Add<Animator>();
        animator.Clips.Clear();
        animator.Clips.AddRange(m_model.Clips);
        if (m_controller is null) return;
        var controller = ReadController(m_controller.Text, m_controller.Name);
        if (controller is null) return;
        // A state that does not loop in the controller plays its clip once.
        var once = controller.Layers.SelectMany(l => l.States).Where(s => !s.Loop).Select(s => ClipName(s)).ToHashSet();
        for (int i = 0; i < animator.Clips.Count; i++)
        {
            var c = animator.Clips[i];
            if (once.Contains(c.Name)) animator.Clips[i] = new AnimationClip(c.Name, c.Length, false) { NodeCurves = c.NodeCurves };
        }
        animator.Controller = controller;
    }

    // The controllers read, by their text: a read controller is never changed, so one text is read once a run.
    private static readonly Dictionary<string, AnimatorController> s_read = new(StringComparer.Ordinal);
    private static readonly object s_readLock = new();

    // A text that is no controller is not kept: each body of it logs why, as before.
    private static AnimatorController? ReadController(string text, string name)
    {
        lock (s_readLock)
            if (s_read.TryGetValue(text, out var known)) return known;
        var read = AnimatorController.Read(text, name);
        if (read == null) return null;
        lock (s_readLock) return s_read.TryAdd(text, read) ? read : s_read[text];
    }

    /// <summary>
    /// Reads on a worker the controllers ("….actl") that the template's components name, and makes their state
    /// behaviours and name hashes once there (thrown away), so that the first body built from the template takes the read
    /// controller and finds the behaviours' makers compiled. The task's result is how many were read; a file that
    /// cannot be read is left to the body, which reports it.
    /// </summary>
    public static Task<int> PrepareControllers(ObjectTemplate template)
    {
        var store = EngineContext.Current.Assets;
        var paths = TemplateNode.AssetsNamed([template.Root])
            .Where(p => p.EndsWith(".actl", StringComparison.OrdinalIgnoreCase) && AssetPath.IsValid(p)).ToList();
        if (paths.Count == 0) return Task.FromResult(0);
        return Task.Run(() =>
        {
            int read = 0;
            foreach (var path in paths)
            {
                try
                {
                    if (store.ReadBytes(path) is not { } bytes || ReadController(TextAsset.DecodeUtf8(bytes), System.IO.Path.GetFileNameWithoutExtension(path)) is not { } controller) continue;
                    foreach (var p in controller.Parameters) AnimHash.Of(p.Name);
                    foreach (var state in controller.Layers.SelectMany(l => l.States))
                    {
                        AnimHash.Of(state.Name);
                        foreach (var def in state.Behaviours ?? [])
                            StateBehaviours.Create(def, state.Name);
                    }
                    read++;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Reading {path} ahead failed");
                }
            }
            return read;
        });
    }

    private static string ClipName(AnimatorController.StateDef s)
    {
        var clip = s.Clip.Length > 0 ? s.Clip : s.Name;
        int cut = clip.LastIndexOf('#');
        return cut >= 0 ? clip[(cut + 1)..] : clip;
    }
}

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
        var controller = AnimatorController.Read(m_controller.Text, m_controller.Name);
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

    private static string ClipName(AnimatorController.StateDef s)
    {
        var clip = s.Clip.Length > 0 ? s.Clip : s.Name;
        int cut = clip.LastIndexOf('#');
        return cut >= 0 ? clip[(cut + 1)..] : clip;
    }
}

namespace Engine;

/// <summary>
/// A template's body for a part worn on another model's skeleton (a face, a hair, clothes, a weapon): it builds the
/// model's node tree like <see cref="ModelBody"/> but gives the object no animator, so the wearer can bind the
/// part's skinned meshes to its own bones and animate them with its own. A missing model is logged.
/// </summary>
public sealed class SkinnedPartBody : Behaviour
{
    [Serialized] private Model? m_model;
    [Serialized] private Material? m_material;

    public Model? Model { get => m_model; set => m_model = value; }
    public Material? Material { get => m_material; set => m_material = value; }

    /// <summary>The node objects built, in the model's order (empty before waking or without a model).</summary>
    public Transform[] Nodes { get => m_nodes; private set => m_nodes = value; }

    // Kept with the object, so that a copy of a built body keeps the copied nodes instead of building a second set.
    [Serialized] private Transform[] m_nodes = [];

    protected override void OnAwake() => Build();

    /// <summary>Builds the part once; later calls do nothing.</summary>
    public void Build()
    {
        if (Nodes.Length > 0) return;
        if (!EngineObject.IsAlive(m_model)) { Log.Error($"{Object.Name}: the part has no model.", this); return; }
        Nodes = m_model.BuildInto(Transform, m_material);
    }
}

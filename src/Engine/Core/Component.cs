namespace Engine;

/// <summary>A part of a scene object. Components are made by <see cref="SceneObject.Add{T}"/>, never with <c>new</c> alone.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? m_object;

    protected Component() : base("") { }

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Object
    {
        get
        {
            ThrowIfDestroyed();
            return m_object ?? throw new InvalidOperationException($"{GetType().Name} was created outside SceneObject.Add and belongs to no object.");
        }
    }

    public Transform Transform => Object.Transform;

    public override string Name
    {
        get => Object.Name;
        set => Object.Name = value;
    }

    internal SceneObject? OwnerOrNull => m_object;

    internal void Attach(SceneObject owner)
    {
        m_object = owner;
        m_context = owner.m_context;
    }

    /// <summary>"Scene/Root/Child (Type)": how logs name a component.</summary>
    public string Path => m_object is null ? GetType().Name : $"{ObjectPath.Of(m_object)} ({GetType().Name})";
}

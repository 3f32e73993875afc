namespace Engine;

/// <summary>
/// A camera's own sky: a camera clearing to the sky draws this material instead of the scene's sky while the
/// component is on. The desktop drawer draws the scene's sky object either way, so it only records the choice.
/// </summary>
public sealed class Skybox : Behaviour
{
    [Serialized] private Material? m_material;

    public Material? Material { get => m_material; set => m_material = value; }
}

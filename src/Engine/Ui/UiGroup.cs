namespace Engine;

/// <summary>An alpha for a UI subtree, multiplied down the tree.</summary>
public sealed class UiGroup : Behaviour
{
    [Serialized] private float m_alpha = 1;

    public float Alpha { get => m_alpha; set => m_alpha = Math.Clamp(value, 0, 1); }
    public bool Interactable { get; set; } = true;
    public bool BlocksHits { get; set; } = true;
}

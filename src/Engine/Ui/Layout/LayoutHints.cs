/*
 * Holds per-element size requests that Layout reads when a group or fitter measures the element.
 * Each setter, and enabling or disabling, queues the layouts on this rect and above it, so a
 * changed request is measured again.
 */
namespace Engine;

/// <summary>What an element asks of the layout above it: minimum, preferred and flexible sizes (−1 when unset), or to be left out.</summary>
public sealed class LayoutHints : Behaviour
{
    /// <summary>
    /// Layout skips a negative preferred size and falls back to the element's content, while a
    /// negative minimum or flexible size counts as 0.
    /// </summary>
    [Serialized] private float m_minWidth = -1, m_minHeight = -1, m_preferredWidth = -1, m_preferredHeight = -1, m_flexibleWidth = -1, m_flexibleHeight = -1;
    [Serialized] private bool m_ignore;

    public float MinWidth { get => m_minWidth; set { m_minWidth = value; Changed(); } }
    public float MinHeight { get => m_minHeight; set { m_minHeight = value; Changed(); } }
    public float PreferredWidth { get => m_preferredWidth; set { m_preferredWidth = value; Changed(); } }
    public float PreferredHeight { get => m_preferredHeight; set { m_preferredHeight = value; Changed(); } }
    public float FlexibleWidth { get => m_flexibleWidth; set { m_flexibleWidth = value; Changed(); } }
    public float FlexibleHeight { get => m_flexibleHeight; set { m_flexibleHeight = value; Changed(); } }
    public bool IgnoreLayout { get => m_ignore; set { m_ignore = value; Changed(); } }

    private void Changed()
    {
        if (OwnerOrNull is not null) UiSystem.CurrentOrNull?.QueueLayoutAbove(Transform);
    }

    protected override void OnEnabled() => Changed();

    /// <summary>
    /// Layout ignores hints that are not active, so switching them off changes sizes too.
    /// </summary>
    protected override void OnDisabled() => Changed();
}

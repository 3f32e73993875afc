using Engine;

namespace Game.Entity;

// Showing and hiding the view's model.
public partial class ViewEntity
{
    private readonly List<Renderer> m_renderScratch = new();

    /// <summary>Whether the model renders; the view keeps its place, its collisions and its effects.</summary>
    public bool m_isRender = true;

    /// <summary>Shows or hides every renderer of the view's model.</summary>
    public virtual void SetRender(bool render)
    {
        m_isRender = render;
        m_renderScratch.Clear();
        Object.FindAllInTree(m_renderScratch, includeInactive: true);
        foreach (var r in m_renderScratch) r.Enabled = render;
        m_renderScratch.Clear();
    }
}

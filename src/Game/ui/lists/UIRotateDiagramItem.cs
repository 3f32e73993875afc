/*
 * Numbers one item and passes its pointer events to the diagram, using two flags to tell a click
 * from a drag.
 */
using Engine;

namespace Game.Ui;

/// <summary>One item of the rotate diagram: drags on it turn the row, a click without a move focuses it.</summary>
public sealed class UIRotateDiagramItem : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler, IPressHandler, IReleaseHandler
{
    public UIRotateDiagram? m_root;
    public int m_id;
    public float m_initOffset;
    public bool m_dragging;
    public bool m_clickValid;

    public void Init(UIRotateDiagram root, int id)
    {
        m_root = root;
        m_id = id;
        // The offset at which this item is centred: with a step of 160, item 3 gets 480.
        m_initOffset = root.stepOffset * id;
        m_dragging = m_clickValid = false;
        Object.Name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnDragStart(PointerEvent e)
    {
        m_root?.OnBeginDrag();
        m_dragging = true;
        // Once a drag starts, the coming release no longer counts as a click.
        m_clickValid = false;
    }

    /// <summary>
    /// Negated because a larger offset moves the items left: a drag of -10 adds 10.
    /// </summary>
    public void OnDrag(PointerEvent e) => m_root?.OnDrag(-e.Delta.X);

    public void OnDragEnd(PointerEvent e)
    {
        m_root?.OnEndDrag();
        m_dragging = false;
    }

    public void OnPress(PointerEvent e)
    {
        if (!m_dragging) m_clickValid = true;
    }

    public void OnRelease(PointerEvent e)
    {
        if (m_clickValid) m_root?.FocusOnItem(m_id);
    }
}

using Engine;

namespace Game.Ui;

/// <summary>Labels a draggable element as part of the navigation bar or of the second one; set in the template.</summary>
public sealed class DragItem : Behaviour
{
    public DragItemType m_type = DragItemType.NavBar;
}

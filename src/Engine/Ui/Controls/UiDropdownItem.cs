namespace Engine;

/// <summary>One option row of an open <see cref="UiDropdown"/> list: a click chooses it, the pointer over it highlights it.</summary>
public sealed class UiDropdownItem : Behaviour, IClickHandler, IEnterHandler
{
    public UiDropdown? Dropdown { get; set; }

    public int Index { get; set; }

    public void OnClick(PointerEvent e)
    {
        if (IsAlive(Dropdown)) Dropdown.Choose(Index);
    }

    public void OnEnter(PointerEvent e)
    {
        if (IsAlive(Dropdown)) Dropdown.Highlight(Index);
    }
}

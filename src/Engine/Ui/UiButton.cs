namespace Engine;

/// <summary>A UI button: clicks reach its listeners while it is interactable.</summary>
public sealed class UiButton : Behaviour, IClickHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The click event; null once detached, and then clicks reach nobody.</summary>
    public UiEvent? Clicked { get; set; } = new();

    public void OnClick(PointerEvent e) => Click();

    public void Click()
    {
        if (Interactable && ActiveAndEnabled) Clicked?.Invoke();
    }
}

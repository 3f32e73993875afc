namespace Engine;

/// <summary>A UI button: clicks reach its listeners while it is interactable.</summary>
public sealed class UiButton : Behaviour
{
    public bool Interactable { get; set; } = true;

    public event Action? Clicked;

    public void Click()
    {
        if (Interactable && ActiveAndEnabled) Clicked?.Invoke();
    }
}

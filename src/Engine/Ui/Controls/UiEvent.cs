namespace Engine;

/// <summary>A control event without a value (a button's click).</summary>
public class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners()) listener();
    }
}

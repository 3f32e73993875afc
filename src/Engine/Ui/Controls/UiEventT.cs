namespace Engine;

/// <summary>A control event carrying the control's new value.</summary>
public class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners()) listener(value);
    }
}

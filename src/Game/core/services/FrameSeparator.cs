namespace Game.Core;

/// <summary>Base of work queues that do one slice of work per frame through <see cref="UpdateManager"/>.</summary>
public class FrameSeparator
{
    public void Init() => UpdateManager.RegisterUpdate(Update);

    public void Release() => UpdateManager.UnregisterUpdate(Update);

    public virtual void Update() { }
}

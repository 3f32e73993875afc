namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>Called on the behaviours of a character mover's object for each surface its move touched.</summary>
    protected internal virtual void OnMoverHit(in MoverHit hit) { }
}

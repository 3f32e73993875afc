namespace Engine;

// The hook a character mover calls on its object's behaviours for each surface its move touched.
public abstract partial class Behaviour
{
    /// <summary>Called on the behaviours of a character mover's object for each surface its move touched.</summary>
    protected internal virtual void OnMoverHit(in MoverHit hit) { }
}

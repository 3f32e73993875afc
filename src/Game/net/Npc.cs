namespace Game.Net;

/// <summary>The native class of the entity class Npc; the native code calls its module through <see cref="luaNPC"/>.</summary>
public class Npc : EntityCommon
{
    // The class is fixed by the type, whoever makes the object.
    public Npc() => className = nameof(Npc);

    public LuaNPC? luaNPC;

    public override void __init__() => luaNPC = Cast<LuaNPC>();
}

namespace Game.Net;

/// <summary>The native class of the entity class Creation; the native code calls its module through <see cref="luaCreation"/>.</summary>
public class Creation : EntityCommon
{
    // The class is fixed by the type, whoever makes the object.
    public Creation() => className = nameof(Creation);

    public LuaCreation? luaCreation;

    public override void __init__() => luaCreation = Cast<LuaCreation>();
}

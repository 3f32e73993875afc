namespace Game.Net;

/// <summary>The native class of the entity class AvatarMirror; the native code calls its module through <see cref="luaAvatarMirror"/>.</summary>
public class AvatarMirror : EntityCommon
{
    // The class is fixed by the type, whoever makes the object.
    public AvatarMirror() => className = nameof(AvatarMirror);

    public LuaAvatarMirror? luaAvatarMirror;

    public override void __init__() => luaAvatarMirror = Cast<LuaAvatarMirror>();
}

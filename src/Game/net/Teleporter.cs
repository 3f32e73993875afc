namespace Game.Net;

/// <summary>The native class of the entity class Teleporter; the native code calls its module through <see cref="luaTeleporter"/>.</summary>
public class Teleporter : EntityCommon
{
    // The class is fixed by the type, whoever makes the object.
    public Teleporter() => className = nameof(Teleporter);

    public LuaTeleporter? luaTeleporter;

    public override void __init__() => luaTeleporter = Cast<LuaTeleporter>();
}

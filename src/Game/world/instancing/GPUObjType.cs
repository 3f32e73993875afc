namespace Game.World;

/// <summary>The kind of an instanced type; it indexes the per-kind performance limits.</summary>
public enum GPUObjType : byte
{
    Grass = 0,
    Tree = 1,
    Bush = 2,
    Other = 3,
}

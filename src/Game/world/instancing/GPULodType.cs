namespace Game.World;

/// <summary>Level-of-detail flags of an instanced type: the one shown from the god view, the far silhouette.</summary>
[Flags]
public enum GPULodType : byte
{
    None = 0,
    First = 1,
    Last = 2,
}

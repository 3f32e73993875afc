namespace Game.Entity;

/// <summary>The first three switch heights of one level-of-detail group, kept to restore them later.</summary>
public sealed class LodGroupInfo
{
    public float Lod0;
    public float Lod1;
    public float Lod2;
}

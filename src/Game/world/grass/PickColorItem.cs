namespace Game.World;

/// <summary>One colour-picked grass placement.</summary>
[Serializable]
public sealed class PickColorItem
{
    public float x, z;
    public ushort tId;
}

namespace Game.World;

/// <summary>Exported grass placements whose colour is picked from a texture of the tile.</summary>
[Serializable]
public sealed class PickColorData
{
    public enum Type : byte
    {
        LightMap = 1,
        BaseMap = 2,
    }

    public string path = "";
    public Type type;
    public List<PickColorItem> items = new();
}

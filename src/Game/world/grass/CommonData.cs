namespace Game.World;

/// <summary>Exported placements of one grass template.</summary>
[Serializable]
public sealed class CommonData
{
    public string path = "";
    public List<CommonItem> items = new();
}

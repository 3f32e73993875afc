namespace Game.World;

/// <summary>Exported grass placements kept with the scene data; the running game does not read them.</summary>
[Serializable]
public sealed class GrassData
{
    public List<CommonData> commonGroups = new();
    public List<PickColorData> pickColorGroups = new();
}

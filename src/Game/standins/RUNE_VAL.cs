namespace Game.Net;

// Stands in for the server record of one dropped rune until the entity definitions land.
public sealed class RUNE_VAL
{
    public int runeIndex;
    public List<int> runeIdList = new();
    public List<float> position = new();
    public uint spaceNo;
}

namespace Game.Net;

// Stands in for the server record of the live reiki points of one world block until the entity definitions land.
public sealed class REIKI_REGION
{
    public ushort x;
    public ushort z;
    public List<REIKI_POS_VAL> posList = new();
}

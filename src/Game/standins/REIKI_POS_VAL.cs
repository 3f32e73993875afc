namespace Game.Net;

// Stands in for the server record of one live reiki point until the entity definitions land.
public sealed class REIKI_POS_VAL
{
    public int ID;
    public uint timeout;
    public int index;
}

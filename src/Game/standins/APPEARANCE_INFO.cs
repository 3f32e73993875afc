namespace Game.Net;

// Stands in for the server's appearance record of a character.
public sealed class APPEARANCE_INFO
{
    public OUTFIT_DATAT outfitData = new();
}

namespace Game.Net;

// Stands in for the server record of the player's rune list until the entity definitions land.
public sealed class RUNE_INFO
{
    public List<RUNE_VAL>? runes = new();
}

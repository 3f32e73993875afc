namespace Game.Net;

// Stands in for the server's outfit record inside an appearance.
public sealed class OUTFIT_DATAT
{
    public byte wingId;
    public uint hairId;
    public uint clothesId;
    public uint picFrameId;
    public uint mountId;
    public uint weaponHuanHuaId;
}

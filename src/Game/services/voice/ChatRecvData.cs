namespace Game.Services.Voice;

/// <summary>One received chat line, made and filled by the scripts.</summary>
public sealed class ChatRecvData
{
    public uint channel;
    public int id;
    public ulong gbId;
    public ushort school;
    public string name = "";
    public uint level;
    public int gens;
    public int sex;
    public string? content;
    public string? voiceId;
    public int voiceLength;
    public string? voiceText;
    public byte direction;
    public ulong timestamp;
    public uint labaType;
}

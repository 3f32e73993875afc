namespace Game.Config;

// Stands in for the config helper's record of the message table (only the members the patch screen reads).
public sealed class message_Message
{
    public uint m_Id;
    public string? m_name;
    public string? m_Message;
    public int m_DisplayMode;
    public string? m_confirmFunc;
    public string? m_cancelFunc;

    internal static message_Message From(object?[] a) => new()
    {
        m_Id = a.Length > 0 ? StandInTableReader.ToUInt(a[0]) : 0,
        m_name = a.Length > 1 ? StandInTableReader.ToText(a[1]) : null,
        m_Message = a.Length > 2 ? StandInTableReader.ToText(a[2]) : null,
        m_DisplayMode = a.Length > 3 ? StandInTableReader.ToInt(a[3]) : 0,
        m_confirmFunc = a.Length > 9 ? StandInTableReader.ToText(a[9]) : null,
        m_cancelFunc = a.Length > 10 ? StandInTableReader.ToText(a[10]) : null,
    };
}

namespace Game.Config;

// Stands in for the config helper's record of the cut-scene table (only the fields start-up reads).
public sealed class cinemaPlay_cinemaPlay
{
    public uint m_Id;
    public string? m_resource;
    public string? m_resourcef;

    internal static cinemaPlay_cinemaPlay From(object?[] a) => new()
    {
        m_Id = a.Length > 0 ? StandInTableReader.ToUInt(a[0]) : 0,
        m_resource = a.Length > 1 ? StandInTableReader.ToText(a[1]) : null,
        m_resourcef = a.Length > 2 ? StandInTableReader.ToText(a[2]) : null,
    };
}

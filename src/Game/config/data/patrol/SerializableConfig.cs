namespace Game.Config;

/// <summary>The one concrete property bag: floats, 32-bit integers, texts and float lists by field name.</summary>
public class SerializableConfig : SerializableConfig<float, int, string, List<float>>
{
    public override SerializableConfig Clone()
    {
        var copy = new SerializableConfig();
        CopyTo(copy);
        return copy;
    }
}

/*
 * Carries one range to and from a value map under the key Range; IncClone copies it unchanged, so
 * the next entry triggers alike.
 */
namespace Game.Config;

/// <summary>The authoring form of an NPC's proximity trigger.</summary>
public sealed class DistanceTriggerConfig : ISerializableConfig
{
    public float Range;

    public string? SearchKey => null;

    public ISerializableConfig IncClone() => new DistanceTriggerConfig { Range = Range };

    public Dictionary<string, object?> ToDic() => new() { ["Range"] = Range };

    public void FromDic(IDictionary<string, object?> dic) => Range = ValueMap.Float(dic, "Range");
}

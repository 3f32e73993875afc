namespace Game.Config;

/// <summary>One part of a patrol-NPC authoring entry: converts to and from a value map and makes the next entry's part.</summary>
public interface ISerializableConfig
{
    /// <summary>A new part made from this one for the next entry; what is stepped depends on the kind.</summary>
    ISerializableConfig IncClone();

    Dictionary<string, object?> ToDic();

    void FromDic(IDictionary<string, object?> dic);

    /// <summary>A text that identifies the part among its kind; may be absent.</summary>
    string? SearchKey { get; }
}

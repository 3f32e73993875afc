namespace Game.Config;

/// <summary>One patrol-NPC authoring entry: a name, a description and at most one part of each kind.</summary>
public class SerializableConfigList
{
    public const string NameStr = "Name";
    public const string DescStr = "Desc";

    public string? Name;
    public string? Desc;
    public List<ISerializableConfig> MiniConfigList = new();

    public ISerializableConfig this[int index]
    {
        get => MiniConfigList[index];
        set => MiniConfigList[index] = value;
    }

    public int Count() => MiniConfigList.Count;

    public void Add(ISerializableConfig part) => MiniConfigList.Add(part);

    public bool Remove(ISerializableConfig part)
    {
        int at = MiniConfigList.FindIndex(p => ReferenceEquals(p, part));
        if (at < 0) return false;
        MiniConfigList.RemoveAt(at);
        return true;
    }

    /// <summary>"Name", "Desc", then each part under its class name; a later part of one class replaces the earlier.</summary>
    public Dictionary<string, object?> ToDic()
    {
        var dic = new Dictionary<string, object?> { [NameStr] = Name, [DescStr] = Desc };
        foreach (var part in MiniConfigList) dic[part.GetType().Name] = part.ToDic();
        return dic;
    }

    /// <summary>
    /// Rebuilds the parts from a value map. "Name" must be present; "Desc" is kept when the map has none; keys that
    /// name no known kind are skipped. A failure part-way leaves the parts read before it.
    /// </summary>
    public void FromDic(IDictionary<string, object?> dic)
    {
        MiniConfigList.Clear();
        if (!dic.TryGetValue(NameStr, out var name)) throw new KeyNotFoundException($"the entry has no \"{NameStr}\"");
        Name = name as string;
        if (dic.TryGetValue(DescStr, out var desc)) Desc = desc as string;
        foreach (var (key, value) in dic)
        {
            if (key is NameStr or DescStr) continue;
            var part = ParserUtility.GetConfigByTypeString(key);
            if (part == null) continue;
            if (value is not IDictionary<string, object?> partDic)
                throw new InvalidCastException($"the part \"{key}\" is not a value map");
            part.FromDic(partDic);
            MiniConfigList.Add(part);
        }
    }

    /// <summary>The next entry: the same name, no description, each part stepped.</summary>
    public SerializableConfigList Clone()
    {
        var copy = new SerializableConfigList { Name = Name };
        foreach (var part in MiniConfigList) copy.MiniConfigList.Add(part.IncClone());
        return copy;
    }

    public override bool Equals(object? obj) => obj is SerializableConfigList other && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override int GetHashCode() => Name == null ? 0 : StringComparer.Ordinal.GetHashCode(Name);
}

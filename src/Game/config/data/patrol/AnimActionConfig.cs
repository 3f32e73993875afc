namespace Game.Config;

/// <summary>The authoring form of an animation an NPC plays when its trigger fires.</summary>
public sealed class AnimActionConfig : ISerializableConfig
{
    public string? AniName;
    public int Loop;

    public string? SearchKey => null;

    public ISerializableConfig IncClone() => new AnimActionConfig { AniName = AniName, Loop = Loop };

    public Dictionary<string, object?> ToDic() => new() { ["AniName"] = AniName, ["Loop"] = Loop };

    public void FromDic(IDictionary<string, object?> dic)
    {
        AniName = ValueMap.Text(dic, "AniName", strict: true);
        Loop = ValueMap.Int(dic, "Loop");
    }
}

/*
 * Carries one message id to and from a value map under the key MsgId; IncClone copies the id
 * without stepping it.
 */
namespace Game.Config;

/// <summary>The authoring form of a dialogue action.</summary>
public sealed class DialogActionConfig : ISerializableConfig
{
    public string? MsgId;

    public string? SearchKey => null;

    public ISerializableConfig IncClone() => new DialogActionConfig { MsgId = MsgId };

    public Dictionary<string, object?> ToDic() => new() { ["MsgId"] = MsgId };

    public void FromDic(IDictionary<string, object?> dic) => MsgId = ValueMap.Text(dic, "MsgId", strict: true);
}

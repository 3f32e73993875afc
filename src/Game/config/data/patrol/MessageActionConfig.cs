/*
 * Keeps a bubble sequence as flat texts and carries them to and from a value map. ToDic and
 * FromDic share five key names, so a key renamed in one must be renamed in the other. IncClone
 * builds a separate part and leaves this one untouched.
 */
using System.Globalization;

namespace Game.Config;

/// <summary>The authoring form of an NPC's speech bubbles: message ids, speakers and waits as ","-joined texts.</summary>
public sealed class MessageActionConfig : ISerializableConfig
{
    public string? LinkedMessages;
    public string? LinkedEntities;
    public string? LinkedDurations;
    public float MinInterval;
    public float Chance;

    public string? SearchKey => LinkedMessages;

    /// <summary>The next sequence: its first message id one higher (wrapping past the largest), the rest copied.</summary>
    public ISerializableConfig IncClone()
    {
        string? messages = LinkedMessages;
        // An absent or empty text has no id to step and is copied as it is.
        if (!string.IsNullOrEmpty(messages))
        {
            var items = messages.Split(',');
            // NumberStyles.None accepts digits only, so a sign or a space around the first id
            // throws; later items are not parsed.
            if (!uint.TryParse(items[0], NumberStyles.None, CultureInfo.InvariantCulture, out uint first))
                throw new FormatException($"the first message id \"{items[0]}\" is not an unsigned number");
            // "100,205" becomes "101,205"; leading zeros are lost, so "007" becomes "8".
            items[0] = unchecked(first + 1).ToString(CultureInfo.InvariantCulture);
            messages = string.Join(",", items);
        }
        return new MessageActionConfig
        {
            LinkedMessages = messages,
            LinkedEntities = LinkedEntities,
            LinkedDurations = LinkedDurations,
            MinInterval = MinInterval,
            Chance = Chance,
        };
    }

    public Dictionary<string, object?> ToDic() => new()
    {
        ["LinkedMessages"] = LinkedMessages,
        ["LinkedEntities"] = LinkedEntities,
        ["LinkedDurations"] = LinkedDurations,
        ["MinInterval"] = MinInterval,
        ["Chance"] = Chance,
    };

    public void FromDic(IDictionary<string, object?> dic)
    {
        LinkedMessages = ValueMap.Text(dic, "LinkedMessages");
        LinkedEntities = ValueMap.Text(dic, "LinkedEntities");
        LinkedDurations = ValueMap.Text(dic, "LinkedDurations");
        MinInterval = ValueMap.Float(dic, "MinInterval");
        Chance = ValueMap.Float(dic, "Chance");
    }
}

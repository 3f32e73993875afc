namespace Game.Config;

/// <summary>The speech bubbles a patrol NPC shows when its trigger fires; speakers and waits belong to each message by index.</summary>
public sealed partial class SimpleMessageActionConfig
{

    public SimpleMessageActionConfig From(MessageActionConfig form)
    {
        LinkedMessages = ParserUtility.String2StringList(form.LinkedMessages);
        LinkedEntities = ParserUtility.String2StringList(form.LinkedEntities);
        ParserUtility.String2UintList(form.LinkedDurations, LinkedDurations);
        MinInterval = form.MinInterval;
        Chance = form.Chance;
        return this;
    }
}

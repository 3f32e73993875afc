namespace Game.Config;

/// <summary>A dialogue action record; it has a reader and writer but no list in the patrol-NPC file.</summary>
public sealed class SimpleDialogActionConfig : BaseSimplePatrolConfig
{
    public string? MsgId;

    public SimpleDialogActionConfig From(DialogActionConfig form)
    {
        MsgId = form.MsgId;
        return this;
    }
}

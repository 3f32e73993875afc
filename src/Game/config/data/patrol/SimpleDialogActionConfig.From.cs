namespace Game.Config;

/// <summary>A dialogue action record; it has a reader and writer but no list in the patrol-NPC file.</summary>
public sealed partial class SimpleDialogActionConfig
{
    public SimpleDialogActionConfig From(DialogActionConfig form)
    {
        MsgId = form.MsgId;
        return this;
    }
}

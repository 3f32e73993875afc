using Game.Core;

namespace Game.Ui;

/// <summary>The marquee's bottom line, fed by its own event.</summary>
public sealed class UIMarquee_Bottom : UIMarquee
{
    protected override EventDef PushEvent => EventDef.EVENT_CHAT_EVENT_LABA_Bottom;
}

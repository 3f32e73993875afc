/*
 * Adds a take-down event to the inherited scrolling line, which otherwise queues and scrolls
 * announcements from its own push event. The extra listener is added and removed inside the base's
 * registration overrides, so it lives exactly as long as the base listeners.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>The official announcements' line, which can also be taken down by its id.</summary>
public sealed class UIMarquee_Official : UIMarquee
{
    private EventDelegate? m_onHideOfficial;

    protected override EventDef PushEvent => EventDef.EVENT_CHAT_EVENT_LABA_OFFICIAL;

    protected override void RegistListener()
    {
        base.RegistListener();
        m_onHideOfficial ??= OnHideOfficial;
        EventMgr.Instance.RegistListener(EventDef.EVENT_CHAT_EVENT_HIDE_LABA_OFFICIAL, m_onHideOfficial);
    }

    protected override void UnRegistListener()
    {
        base.UnRegistListener();
        if (m_onHideOfficial != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_CHAT_EVENT_HIDE_LABA_OFFICIAL, m_onHideOfficial);
    }

    private void OnHideOfficial(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is System.IConvertible c)
        {
            ulong id;
            try { id = c.ToUInt64(System.Globalization.CultureInfo.InvariantCulture); }
            catch (System.Exception ex) when (ex is System.FormatException or System.InvalidCastException or System.OverflowException) { return; }
            // marqueeId is the id of the latest push that carried a readable one. With 7 stored, a
            // request for 8 or an unconvertible id changes nothing, while a request without an id
            // hides the line.
            if (id != marqueeId) return;
        }
        Hide();
    }
}

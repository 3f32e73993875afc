using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// A drag that starts here counts as a drag on the scene: the finger loses its over-the-UI mark and the camera
/// is told it may take swipes.
/// </summary>
public sealed class IgnorOverUIElement : AllEventsHandler
{
    public override void OnDragStart(PointerEvent e)
    {
        // On the desktop the left button is finger 0; touches keep their own index.
        var finger = Gestures.Current.FindFinger(Math.Max(0, e.PointerId));
        if (finger is not { IsOverUi: true }) return;
        finger.IsOverUi = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_ENABLE_CAMERA_SWIPE, []);
    }
}

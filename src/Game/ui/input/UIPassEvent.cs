using Engine;

namespace Game.Ui;

/// <summary>Hands its clicks on to the button lying below it (the nearest button up from the first element under it).</summary>
public sealed class UIPassEvent : Behaviour, IClickHandler
{
    public void OnClick(PointerEvent e)
    {
        var router = PointerRouter.Current;
        var hits = router != null ? router.HitTestAll(e.Position) : e.Hits;
        var self = e.Hits.Count > 0 ? e.Hits[0].GameObject : hits.Count > 0 ? hits[0].GameObject : null;
        foreach (var hit in hits)
        {
            if (hit.GameObject == self) continue;
            if (hit.GameObject.FindInAncestors<UiButton>() is { } button)
                UiEvents.Execute<IClickHandler>(button.Object, e, (h, ev) => h.OnClick(ev!));
            return;
        }
    }
}

using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// Two rectangles that fold to other sizes while a watched list is scrolled into, and unfold when the list is
/// pulled down past its top.
/// </summary>
public sealed class UIFolder : Behaviour
{
    public UiScrollView? scrollRect;
    public UiRect? viewPort1;
    public Vector2 from1;
    public Vector2 to1;
    public UiRect? viewPort2;
    public Vector2 from2;
    public Vector2 to2;
    public float duration;
    public bool _fold;
    public Tween? tween1;
    public Tween? tween2;
    private UiScrollView? m_listened;

    public bool Fold
    {
        get => _fold;
        set => SetFold(value);
    }

    protected override void OnAwake()
    {
        if (!IsAlive(scrollRect)) return;
        m_listened = scrollRect;
        scrollRect.ValueChanged?.AddListener(OnScrolled);
    }

    protected override void OnDestroyed()
    {
        if (IsAlive(m_listened)) m_listened.ValueChanged?.RemoveListener(OnScrolled);
        m_listened = null;
    }

    private void OnScrolled(Vector2 position)
    {
        // Only a moving list decides: a position report from code (a reset, a jump) leaves the folder as it is.
        if (!IsAlive(scrollRect) || scrollRect.Velocity == Vector2.Zero || !IsAlive(scrollRect.Content)) return;
        SetFold(scrollRect.Content.AnchoredPosition.Y >= 0);
    }

    public void SetFold(bool fold)
    {
        if (fold == _fold) return;
        _fold = fold;
        tween1?.Stop();
        tween2?.Stop();
        tween1 = Resize(viewPort1, fold ? to1 : from1, t => { if (tween1 == t) tween1 = null; });
        tween2 = Resize(viewPort2, fold ? to2 : from2, t => { if (tween2 == t) tween2 = null; });
    }

    private Tween? Resize(UiRect? rect, Vector2 to, Action<Tween> done)
    {
        if (!IsAlive(rect)) return null;
        var tween = rect.UiSize(to, duration);
        tween.OnDone = () => done(tween);
        return tween;
    }
}

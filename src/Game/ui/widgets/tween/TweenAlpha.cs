/*
 * Animates opacity on top of UITweener: the base hands an eased factor to OnUpdate, which writes a
 * blend of from and to through value. The first read or write of value has Cache pick a target,
 * which later accesses reuse. Begin takes the present alpha as the start, and Settle applies the
 * end at once for a duration of zero or less.
 */
using Engine;

namespace Game.Ui;

/// <summary>Fades the first alpha target of its object: its group, its graphic, its sprite, or a graphic below it.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1, to = 1;
    private bool mCached;
    private UiGroup? m_group;
    private UiGraphic? m_graphic;
    private SpriteRenderer? m_sprite;

    /// <summary>
    /// Marks the search as done before it starts, so an object without a target is not searched
    /// again; value then reads 1 and writes change nothing.
    /// </summary>
    private void Cache()
    {
        mCached = true;
        m_group = Object.Get<UiGroup>();
        if (m_group != null) return;
        m_graphic = Object.Get<UiGraphic>();
        if (m_graphic != null) return;
        m_sprite = Object.Get<SpriteRenderer>();
        if (m_sprite != null) return;
        m_graphic = FindBelow(Transform);
    }

    private static UiGraphic? FindBelow(Transform t)
    {
        // Depth first: a child's whole branch is searched before its next sibling.
        foreach (var c in t.Children)
        {
            if (c.Object.Get<UiGraphic>() is { } g) return g;
            if (FindBelow(c) is { } found) return found;
        }
        return null;
    }

    public float value
    {
        get
        {
            if (!mCached) Cache();
            if (IsAlive(m_group)) return m_group.Alpha;
            if (IsAlive(m_graphic)) return m_graphic.Color.A;
            if (IsAlive(m_sprite)) return m_sprite.Color.A;
            return 1;
        }
        set
        {
            if (!mCached) Cache();
            if (IsAlive(m_group)) m_group.Alpha = value;
            else if (IsAlive(m_graphic)) { var c = m_graphic.Color; m_graphic.Color = new Color(c.R, c.G, c.B, value); }
            else if (IsAlive(m_sprite)) { var c = m_sprite.Color; m_sprite.Color = new Color(c.R, c.G, c.B, value); }
        }
    }

    /// <summary>
    /// The curve may return a factor outside 0 to 1; the clamp keeps alpha between the two ends.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * Math.Clamp(factor, 0, 1);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha? Begin(SceneObject go, float duration, float alpha)
    {
        var t = Begin<TweenAlpha>(go, duration);
        if (t == null) return null;
        t.from = t.value;
        t.to = alpha;
        return Settle(t, duration);
    }
}

/*
 * Animates a colour on top of UITweener: OnUpdate blends from and to by the eased factor and
 * assigns the result to value. The first access to value runs Cache, which settles on one target
 * and leaves the other target fields null. For a renderer the colour lives in m_block, which is
 * read back by the getter and pushed to the renderer by the setter.
 */
using Engine;

namespace Game.Ui;

/// <summary>
/// Tints the first colour target of its object: its graphic, its sprite, its renderer (through a property block,
/// never the shared material), its light, or a graphic below it.
/// </summary>
public sealed class TweenColor : UITweener
{
    // Our shader properties are named, not numbered: the id is the name.
    private const string m_MainColorPropID = "_Color";

    public Color from = Color.White, to = Color.White;
    private bool mCached;
    private UiGraphic? m_graphic;
    private SpriteRenderer? m_sprite;
    private Renderer? m_renderer;
    private Material? m_material;
    private Light? m_light;
    private readonly PropertyBlock m_block = new();

    private void Cache()
    {
        mCached = true;
        m_graphic = Object.Get<UiGraphic>();
        if (m_graphic != null) return;
        m_sprite = Object.Get<SpriteRenderer>();
        if (m_sprite != null) return;
        m_renderer = Object.Get<Renderer>();
        if (m_renderer != null)
        {
            m_material = m_renderer.SharedMaterial;
            m_block.Clear();
            m_renderer.GetPropertyBlock(m_block);
            // The getter reads m_block and not the renderer, so the block needs a colour before
            // the first write. It comes from the material, or is white when there is none.
            m_block.SetColor(m_MainColorPropID, m_material?.GetColor(m_MainColorPropID) ?? Color.White);
            m_renderer.SetPropertyBlock(m_block);
            return;
        }
        m_light = Object.Get<Light>();
        // The object's own graphic is known to be absent by now, and the filter leaves those on
        // other objects of the tree.
        if (m_light == null) m_graphic = Object.FindAllInTree<UiGraphic>().FirstOrDefault(g => g.Object != Object);
    }

    public Color value
    {
        get
        {
            if (!mCached) Cache();
            // Cache fills at most one target, so the order of these checks does not affect the
            // result.
            if (IsAlive(m_graphic)) return m_graphic.Color;
            if (IsAlive(m_renderer)) return m_block.GetColor(m_MainColorPropID);
            if (IsAlive(m_sprite)) return m_sprite.Color;
            if (IsAlive(m_light)) return m_light.Color;
            return Color.Black;
        }
        set
        {
            if (!mCached) Cache();
            if (IsAlive(m_graphic)) m_graphic.Color = value;
            else if (IsAlive(m_renderer))
            {
                // Loads the renderer's present block first, so that properties set there by others
                // are written back along with the new colour.
                m_block.Clear();
                m_renderer.GetPropertyBlock(m_block);
                m_block.SetColor(m_MainColorPropID, value);
                m_renderer.SetPropertyBlock(m_block);
            }
            else if (IsAlive(m_sprite)) m_sprite.Color = value;
            else if (IsAlive(m_light))
            {
                m_light.Color = value;
                // A nearly black light is switched off: channels of 0.003 each sum to 0.009, below
                // the limit. Alpha does not count.
                m_light.Enabled = value.R + value.G + value.B > 0.01f;
            }
        }
    }

    public Color color { get => value; set => this.value = value; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        float f = Math.Clamp(factor, 0, 1);
        value = new Color(from.R + (to.R - from.R) * f, from.G + (to.G - from.G) * f, from.B + (to.B - from.B) * f, from.A + (to.A - from.A) * f);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenColor? Begin(SceneObject go, float duration, Color color)
    {
        var t = Begin<TweenColor>(go, duration);
        if (t == null) return null;
        t.from = t.value;
        t.to = color;
        return Settle(t, duration);
    }
}

/*
 * Highlights an object by changing two things on the renderers below it: their material lists,
 * which carry the edge, and their property blocks, which carry glow, edge colour and edge width.
 * Callers drive it through HighlightState; its first read or write gathers the renderers. A write
 * that changes the state runs ChangeMaterials and then Apply, while one that repeats the state
 * touches no renderer. The outline materials come from the OutlineMaterials delegate, and without
 * them the glow is still applied.
 */
using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>
/// The outline and glow of a placed object: green while positive, red while negative, glow without an edge, or
/// nothing. The edge states add the home-building outline fill and mask materials to single-material renderers;
/// the values go through each renderer's property block so other values there survive.
/// </summary>
public sealed class HighlightOutline : Behaviour
{
    public enum StatesEnum
    {
        HighlightPositive = 0,
        HighlightNegative = 1,
        HighlightNoEdge = 2,
        NotHighlighted = 3,
    }

    /// <summary>Declared with the component; it holds a list of points and nothing reads it.</summary>
    public sealed class ListVector3
    {
        public List<Vector3> data = new();
    }

    /// <summary>The two outline materials of the home building (its fill and its mask); null until it has them.</summary>
    public static Func<(Material? Fill, Material? Mask)> OutlineMaterials { get; set; } =
        () => (Game.Features.DoraZaduBuildingManager.Instance.outlineMaterial1, Game.Features.DoraZaduBuildingManager.Instance.outlineMaterial2);

    private PropertyBlock? m_MaterialPropertyBlock;
    private StatesEnum m_HighlightState = StatesEnum.NotHighlighted;
    private Color m_EdgePositiveColor = new(0, 1, 0, 1);
    private Color m_EdgeNegativeColor = new(1, 0, 0, 1);
    /// <summary>
    /// Colour and width as last picked by an edge state. HighlightNoEdge and NotHighlighted leave
    /// both alone, so Apply then writes the previous edge's values again, or these initial ones if
    /// there was no edge yet.
    /// </summary>
    private Color m_newEdgeColor = new(0, 1, 0, 1);
    private Color emissionColor = new(0.5f, 0.5f, 0.5f, 1);
    private float outlineWidth = 3;
    private float m_newEdgewidth = 0.1f;
    private Renderer[] renderers = [];
    private bool m_IsInited;
    /// <summary>
    /// Static, so the missing-materials warning appears once for all highlighted objects together.
    /// </summary>
    private static bool s_noMaterialsLogged;

    /// <summary>
    /// Setting any of these four properties only stores the value; renderers receive it at the next
    /// change of state. To show a new width on an object already positive, for example, pass
    /// through another state and back.
    /// </summary>
    public Color EdgePositiveColor { get => m_EdgePositiveColor; set => m_EdgePositiveColor = value; }
    public Color EdgeNegativeColor { get => m_EdgeNegativeColor; set => m_EdgeNegativeColor = value; }
    public Color EmissionColor { get => emissionColor; set => emissionColor = value; }
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = value; }

    public StatesEnum HighlightState
    {
        get
        {
            if (!m_IsInited) InitStuff();
            return m_HighlightState;
        }
        set
        {
            if (!m_IsInited) InitStuff();
            // The old state decides whether there is work to do, so it is read before the switch,
            // and the new one is stored only after the renderers are updated.
            var was = m_HighlightState;
            switch (value)
            {
                case StatesEnum.HighlightPositive:
                    m_newEdgeColor = m_EdgePositiveColor;
                    m_newEdgewidth = outlineWidth;
                    if (was != value) { ChangeMaterials(value); Apply(true); }
                    break;
                case StatesEnum.HighlightNegative:
                    m_newEdgeColor = m_EdgeNegativeColor;
                    m_newEdgewidth = outlineWidth;
                    if (was != value) { ChangeMaterials(value); Apply(true); }
                    break;
                case StatesEnum.HighlightNoEdge:
                    if (was != value) { ChangeMaterials(value); Apply(true); }
                    break;
                case StatesEnum.NotHighlighted:
                    if (was != value) { ChangeMaterials(value); Apply(false); }
                    break;
            }
            m_HighlightState = value;
        }
    }

    /// <summary>Gathers the active renderers below the component, once.</summary>
    public void InitStuff()
    {
        renderers = [.. Object.FindAllInTree<Renderer>()];
        m_MaterialPropertyBlock ??= new PropertyBlock();
        // Starting from NotHighlighted makes a first highlight count as a change, while a first
        // NotHighlighted does nothing.
        m_HighlightState = StatesEnum.NotHighlighted;
        m_IsInited = true;
    }

    private void ChangeMaterials(StatesEnum state)
    {
        bool edge = state is StatesEnum.HighlightPositive or StatesEnum.HighlightNegative;
        var (fill, mask) = edge ? OutlineMaterials() : (null, null);
        if (edge && (fill == null || mask == null))
        {
            if (!s_noMaterialsLogged) Log.Warning("render: no home-building outline materials; highlights show their glow without the edge");
            s_noMaterialsLogged = true;
            return;
        }
        foreach (var r in renderers)
        {
            // The array is gathered once, so a renderer in it may have been destroyed since.
            if (!IsAlive(r)) continue;
            var shared = r.SharedMaterials;
            // The fill and mask go behind the object's own material, making one into three. Going
            // from positive to negative finds three already and keeps them; only the colour
            // written by Apply differs.
            if (edge && shared.Length == 1) r.SharedMaterials = [shared[0], fill, mask];
            else if (!edge && shared.Length > 1) r.SharedMaterials = [shared[0]];
        }
    }

    private void Apply(bool on)
    {
        var own = m_MaterialPropertyBlock ??= new PropertyBlock();
        // Switching off writes black, which removes the glow; the edge values are still written.
        own.SetColor(ShaderUtils.HighlightEmissionID, on ? emissionColor : new Color(0, 0, 0, 1));
        own.SetColor(ShaderUtils.HighlightOutlineColorID, m_newEdgeColor);
        own.SetFloat(ShaderUtils.HighlightOutlineWidthID, m_newEdgewidth);
        var block = ShaderUtils.Mpb;
        foreach (var r in renderers)
        {
            if (!IsAlive(r)) continue;
            // The shared block is refilled from each renderer before the three values are
            // replaced, so nothing carries over from the previous renderer.
            r.GetPropertyBlock(block);
            block.SetColor(ShaderUtils.HighlightEmissionID, own.GetColor(ShaderUtils.HighlightEmissionID));
            block.SetColor(ShaderUtils.HighlightOutlineColorID, own.GetColor(ShaderUtils.HighlightOutlineColorID));
            block.SetFloat(ShaderUtils.HighlightOutlineWidthID, own.GetFloat(ShaderUtils.HighlightOutlineWidthID));
            r.SetPropertyBlock(block);
        }
    }
}

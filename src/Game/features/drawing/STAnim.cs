/*
 * Moves a material's "_Scale" in a straight line over time and then calls back. Begin stores the
 * values, writes the start value at once and starts Run, which advances the scale each frame from
 * the shared fields.
 */
using System.Collections;
using Engine;

namespace Game.Features;

/// <summary>The canvas's show and hide animation: drives the material's "_Scale" from one value to another over an interval.</summary>
public sealed class STAnim : Behaviour
{
    public Material? m_material;
    public float m_scaleFrom;
    public float m_scaleTo;
    public float m_alphaFrom;
    public float m_alphaTo;
    public float m_elapse;
    public float m_interval = 1;
    public float m_delay = 1;
    public Action? m_onfinish;
    public bool m_start;
    public bool m_markInclude;
    public int m_alphaID = DrawingShaderIds.Id("_DissolutionFactor");
    public int m_scaleID = DrawingShaderIds.Id("_Scale");
    public int m_texID;
    public int m_markID;
    public float m_startFrequency = 40;
    public float m_endFrequency = 40;
    public float m_startAmplitude = 20;
    public float m_endAmplitude = 20;

    protected override void OnAwake()
    {
        if (!IsAlive(m_material) && Object.Get<MeshRenderer>() is { } r && IsAlive(r)) m_material = r.SharedMaterial;
    }

    public void Begin(float scaleFrom, float scaleTo, float alphaFrom, float alphaTo, float interval, float delay, Action? onfinish, bool markInclude)
    {
        // Without a material nothing starts and onfinish is not called, so callers that wait for
        // it must check m_material first.
        if (!IsAlive(m_material)) return;
        m_scaleFrom = scaleFrom;
        m_scaleTo = scaleTo;
        m_alphaFrom = alphaFrom;
        m_alphaTo = alphaTo;
        m_interval = interval;
        m_delay = delay;
        m_onfinish = onfinish;
        m_markInclude = markInclude;
        m_start = true;
        m_elapse = 0;
        SetScale(scaleFrom);
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        m_elapse = 0;
        while (m_elapse < m_interval)
        {
            m_elapse += GameTime.Delta;
            // From 2 to 1 over 0.5 seconds, 0.1 seconds in gives 1.8. The cap at 1 stops a long
            // frame from overshooting.
            SetScale(m_scaleFrom + (m_scaleTo - m_scaleFrom) * MathF.Min(1, m_interval > 0 ? m_elapse / m_interval : 1));
            yield return null;
        }
        // Also covers an interval of 0 or less, which skips the loop.
        SetScale(m_scaleTo);
        // Cleared before the callback, so a callback that calls Begin again leaves it set.
        m_start = false;
        m_onfinish?.Invoke();
    }

    private void SetScale(float value)
    {
        if (IsAlive(m_material)) m_material.SetFloat(DrawingShaderIds.Name(m_scaleID), value);
    }
}

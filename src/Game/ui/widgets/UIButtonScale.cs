/*
 * Press and release only choose a target scale; HeadFor then replaces the running routine, so a
 * single one moves the scale at a time. Change closes the distance by m_speed per fixed step,
 * starting from wherever the scale is, so a release halfway through a press turns back smoothly.
 * Disabling snaps to m_fromScale.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>The element grows (or shrinks) to a set scale while pressed and returns on release, a step each fixed step.</summary>
public sealed class UIButtonScale : Behaviour, IPressHandler, IReleaseHandler
{
    public Transform? m_targetTransform;
    public Vector3 m_fromScale = Vector3.One;
    public Vector3 m_toScale = Vector3.One;
    public float m_speed = 0.1f;
    public bool m_expand;
    public Vector3 m_targetScale;
    public Routine? m_changeCoro;
    public WaitInstruction? m_waitForFixedStep;
    private bool m_everStarted;

    protected override void OnAwake()
    {
        m_targetTransform ??= Transform;
        m_targetScale = m_targetTransform.LocalScale;
        m_waitForFixedStep = Wait.FixedStep;
    }

    public void OnPress(PointerEvent e) => HeadFor(m_toScale);

    public void OnRelease(PointerEvent e) => HeadFor(m_fromScale);

    private void HeadFor(Vector3 scale)
    {
        m_targetScale = scale;
        if (m_changeCoro != null) StopRoutine(m_changeCoro);
        m_changeCoro = null;
        if (!ActiveAndEnabled) return;
        m_everStarted = true;
        m_changeCoro = StartRoutine(Change());
    }

    private IEnumerator Change()
    {
        yield return m_waitForFixedStep ?? Wait.FixedStep;
        var t = m_targetTransform!;
        while (IsAlive(t) && t.LocalScale != m_targetScale)
        {
            var d = m_targetScale - t.LocalScale;
            float len = d.Length();
            // The last step lands exactly on the target, which the loop's exact comparison needs
            // to end. With speed 0.1, going from 1 to 1.25 on one axis gives 1.1, 1.2, 1.25.
            t.LocalScale = len <= m_speed ? m_targetScale : t.LocalScale + d / len * m_speed;
            yield return m_waitForFixedStep ?? Wait.FixedStep;
        }
        m_changeCoro = null;
    }

    protected override void OnDisabled()
    {
        // Until a first press or release has started a routine, the node keeps its own scale,
        // which may differ from m_fromScale.
        if (!m_everStarted) return;
        if (m_targetTransform != null && IsAlive(m_targetTransform)) m_targetTransform.LocalScale = m_fromScale;
        if (m_changeCoro != null) StopRoutine(m_changeCoro);
        m_changeCoro = null;
    }
}

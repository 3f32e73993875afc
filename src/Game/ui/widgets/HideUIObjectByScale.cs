using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// Shows a node for <see cref="m_time"/> seconds by its scale, then shrinks it to nothing: the node stays active, so
/// layouts and references to it stay valid while it is invisible. Its animators pause while it is hidden.
/// </summary>
public sealed class HideUIObjectByScale : Behaviour
{
    public Transform? m_targetTransform;
    public float m_time = 0.5f;
    public Vector3 originalScale = Vector3.One;
    public Animator[] m_animators = [];
    private Routine? m_routine;

    protected override void OnAwake()
    {
        m_targetTransform ??= Transform;
        originalScale = m_targetTransform.LocalScale;
        m_animators = m_targetTransform.Object.FindAllInTree<Animator>().Where(a => a.Enabled).ToArray();
    }

    protected override void OnDisabled()
    {
        StopHide();
        HideThisObject();
    }

    /// <summary>Shows the node and hides it <see cref="m_time"/> seconds later; <paramref name="hide"/> changes nothing.</summary>
    public void HideThis(bool hide)
    {
        StopHide();
        if (m_time <= 0) return;
        if (m_targetTransform != null && IsAlive(m_targetTransform)) m_targetTransform.LocalScale = originalScale;
        for (int i = m_animators.Length - 1; i >= 0; i--)
            if (IsAlive(m_animators[i])) m_animators[i].Enabled = true;
        m_routine = StartRoutine(HideLater());
    }

    public void HideThisObject()
    {
        if (m_targetTransform != null && IsAlive(m_targetTransform)) m_targetTransform.LocalScale = Vector3.Zero;
        for (int i = m_animators.Length - 1; i >= 0; i--)
            if (IsAlive(m_animators[i])) m_animators[i].Enabled = false;
    }

    private void StopHide()
    {
        if (m_routine != null) StopRoutine(m_routine);
        m_routine = null;
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(m_time);
        m_routine = null;
        HideThisObject();
    }
}

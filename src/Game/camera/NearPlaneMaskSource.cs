using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>Marks a UI element whose screen rectangle the main camera leaves to the UI (see <see cref="NearPlaneMask"/>).</summary>
public sealed class NearPlaneMaskSource : Behaviour
{
    private Vector3 m_lastPosition;
    private bool m_onEnableTrigger;
    private bool m_isMaskVisible;
    private readonly List<UiGroup> m_canvasGroups = new();

    public bool IsMaskVisible => m_isMaskVisible;

    public void ShowMask()
    {
        if (NearPlaneMask.Instance is not { } mask) return;
        mask.Show(this);
        m_isMaskVisible = true;
    }

    public void HideMask()
    {
        if (NearPlaneMask.Instance is not { } mask) return;
        mask.Hide(this);
        m_isMaskVisible = false;
    }

    protected override void OnEnabled()
    {
        // The groups of the element and its parents, inactive ones too: any of them fading out hides the quad.
        m_canvasGroups.Clear();
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.Get<UiGroup>() is { } group) m_canvasGroups.Add(group);
        m_onEnableTrigger = true;
    }

    protected override void OnDisabled() => HideMask();

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        if (position != m_lastPosition)
        {
            m_lastPosition = position;
            ShowMask();
        }
        else if (m_onEnableTrigger)
        {
            m_onEnableTrigger = false;
            ShowMask();
        }
        foreach (var group in m_canvasGroups)
        {
            if (IsAlive(group) && group.Alpha == 0)
            {
                if (m_isMaskVisible) HideMask();
                return;
            }
        }
        if (!m_isMaskVisible) ShowMask();
    }
}

namespace Engine;

/// <summary>
/// Makes its toggles exclusive: turning one on turns the others off. Unless <see cref="AllowSwitchOff"/> is set,
/// the one that is on cannot be turned off by itself.
/// </summary>
public sealed class ToggleSet : Behaviour
{
    private readonly List<UiToggle> m_toggles = new();
    private bool m_changing;

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => m_toggles;

    public void Register(UiToggle toggle)
    {
        if (!IsAlive(toggle) || m_toggles.Contains(toggle)) return;
        m_toggles.Add(toggle);
        toggle.ValueChanged?.AddListener(on => Changed(toggle, on));
        if (toggle.IsOn) Changed(toggle, true);
    }

    public void Unregister(UiToggle toggle) => m_toggles.Remove(toggle);

    /// <summary>The toggle that is on, or null.</summary>
    public UiToggle? ActiveToggle => m_toggles.FirstOrDefault(t => IsAlive(t) && t.IsOn);

    public void SetAllTogglesOff()
    {
        m_changing = true;
        try { foreach (var t in m_toggles) if (IsAlive(t)) t.IsOn = false; }
        finally { m_changing = false; }
    }

    private void Changed(UiToggle toggle, bool on)
    {
        if (m_changing || !m_toggles.Contains(toggle)) return;
        m_changing = true;
        try
        {
            if (on)
            {
                foreach (var t in m_toggles)
                    if (t != toggle && IsAlive(t)) t.IsOn = false;
            }
            else if (!AllowSwitchOff && ActiveToggle == null) toggle.IsOn = true;
        }
        finally { m_changing = false; }
    }
}

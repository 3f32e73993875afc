using System.Globalization;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Ui;

/// <summary>A button that opens the function hint panel for its config id, and opens it once by itself for each player.</summary>
public sealed class FunctionHintButtonTool : Behaviour
{
    public uint m_configId;
    public bool m_autoShowWhenFirstOpenPanel;
    public UiButton? m_button;
    private Action? m_onClick;

    /// <summary>The settings key: the player's global id, "functionHint" and the config id.</summary>
    public static string Key(ulong gbId, uint configId) =>
        gbId.ToString(CultureInfo.InvariantCulture) + "functionHint" + configId.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        m_button = Object.Get<UiButton>();
        m_onClick = Show;
        m_button?.Clicked?.AddListener(m_onClick);
        if (!m_autoShowWhenFirstOpenPanel) return;
        var key = Key(MyUtils.PlayerEntitySource()?.gbId ?? 0, m_configId);
        if (SettingsStore.GetInt(key, 0) != 0) return;
        Show();
        SettingsStore.SetInt(key, 1);
    }

    protected override void OnDestroyed()
    {
        if (m_onClick != null) m_button?.Clicked?.RemoveListener(m_onClick);
    }

    private void Show() => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UIFunctionalHintPanel", m_configId]);
}

/*
 * Answers whether a UI element may show, from the rule stored under its id. An id without a rule
 * is visible, while a table that cannot be read hides the element.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Ui;

// Stands in for the UI visibility rules: the `uiConfig_uiVisible` level limit, else its task, else visible.
public static class UIVisiableController
{
    public static bool IsVisiable(uint configId)
    {
        uiConfig_uiVisible rule;
        try
        {
            var (record, found) = ConfigDataMP.GetuiConfig_uiVisible(configId);
            if (!found) return true;
            rule = record;
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Error($"ui: visibility rule {configId} cannot be read ({ex.Message}); the element stays hidden");
            return false;
        }
        // A level limit decides alone, so a task set beside it is not looked at. A missing player
        // counts as level 0.
        if (rule.m_lvLimit > 0) return (ViewEntityManager.Instance?.PlayerEntity?.level ?? 0) >= rule.m_lvLimit;
        if (rule.m_missionID > 0) return DataUserInfoManager.Instance.luaDataTaskInfoManager?.IsTaskFinished((int)rule.m_missionID) ?? false;
        return true;
    }
}

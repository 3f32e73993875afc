/*
 * Applies one visibility rule to its object, or to its canvas alone when setNoRenderWhenUnvisiable
 * is set. CheckByConfigId runs at start and on SetConfigId; it checks the task, then the level,
 * and listens on the bus for each limit the rule has. OnTask and OnLevel pass later changes to
 * SetVisiable, which drops both listeners once a check is met. The static IsVisiable methods
 * answer for a rule id without any object.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Shows its object once the feature's rule in `uiConfig_uiVisible` is met (a finished task, a player
/// level) and keeps it hidden until then, following task and level changes on the bus. Once shown it stays.
/// </summary>
public sealed class UIVisiableController : Behaviour
{
    public int configId = -1;
    public bool setNoRenderWhenUnvisiable;
    public bool isVisiable = true;
    public int taskId;
    public int lvLimit;
    private bool hasRegisterTaskEvent;
    private bool hasRegisterLevelEvent;
    private Canvas? m_canvas;
    private bool m_canvasVisible = true;
    private EventDelegate? m_onTask, m_onLevel;

    /// <summary>
    /// Shared by all controllers, hence the lock around it; each missing rule is warned about once
    /// per run.
    /// </summary>
    private static readonly HashSet<uint> s_missingRules = new();

    public bool CanvasVisible => m_canvasVisible;

    /// <summary>Whether a rule is met; an unreadable rule table hides, a rule without a record shows.</summary>
    public static bool IsVisiable(int configId) => IsVisiable(unchecked((uint)configId));

    public static bool IsVisiable(uint configId)
    {
        if (!TryRule(configId, out var rule)) return false;
        // A level limit decides alone: with level 20 and a mission both set, only the level is
        // asked here.
        if (rule.m_lvLimit > 0) return IsLevelAble((int)rule.m_lvLimit);
        if (rule.m_missionID < 1) return true;
        return IsTaskAble((int)rule.m_missionID);
    }

    /// <summary>The rule; a missing record reads as the empty one (no limits). False when the table cannot be read.</summary>
    private static bool TryRule(uint configId, out uiConfig_uiVisible rule)
    {
        try
        {
            var (record, found) = ConfigDataMP.GetuiConfig_uiVisible(configId);
            rule = record;
            if (!found)
            {
                lock (s_missingRules)
                    if (s_missingRules.Add(configId)) Log.Warning($"ui: visibility rule {configId} has no record; it counts as met");
            }
            return true;
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Error($"ui: visibility rule {configId} cannot be read ({ex.Message}); the element stays hidden");
            // Callers must test the result first, as the rule is null whenever this returns false.
            rule = null!;
            return false;
        }
    }

    /// <summary>
    /// Reaching the limit exactly is enough; without a player entity the rule is not met.
    /// </summary>
    private static bool IsLevelAble(int limit) => ViewEntityManager.Instance?.PlayerEntity is { } player && player.level >= limit;

    /// <summary>
    /// OnTask applies the same bound of 3 to the state carried by the event, so change both
    /// together.
    /// </summary>
    private static bool IsTaskAble(int task) => (int)MyUtils.GetTaskState(task) > 3;

    protected override void OnAwake() => m_canvas = Object.Get<Canvas>();

    protected override void OnStart() => CheckByConfigId();

    protected override void OnDestroyed()
    {
        UnregisterTask();
        UnregisterLevel();
    }

    public void SetConfigId(int _configId)
    {
        configId = _configId;
        // An id below 1 means no rule: listening stops and the object keeps its present
        // visibility.
        if (configId < 1)
        {
            UnregisterTask();
            UnregisterLevel();
            return;
        }
        CheckByConfigId();
    }

    private void CheckByConfigId()
    {
        if (configId < 1) return;
        if (!TryRule((uint)configId, out var rule)) return;
        taskId = (int)rule.m_missionID;
        if (taskId > 0)
        {
            // The flag prevents a second registration when the id changes. A listener that is kept
            // still follows the new rule, since OnTask reads taskId when the event arrives.
            if (!hasRegisterTaskEvent)
            {
                EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT_UIVISIBLE, m_onTask ??= OnTask);
                hasRegisterTaskEvent = true;
            }
            // Comes after registering, because a met check must be able to remove the listener
            // again.
            SetVisiable(IsTaskAble(taskId));
        }
        else UnregisterTask();
        // An unmet task that deactivated the object ends the check here. In canvas mode the object
        // stays active, so the level is checked as well and its result is the one that stands.
        if (!Object.SelfActive) return;
        lvLimit = (int)rule.m_lvLimit;
        if (lvLimit > 0)
        {
            if (!hasRegisterLevelEvent)
            {
                EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_UI_CHANGE_LEVEL, m_onLevel ??= OnLevel);
                hasRegisterLevelEvent = true;
            }
            SetVisiable(IsLevelAble(lvLimit));
        }
        else UnregisterLevel();
    }

    private void OnTask(object[] args)
    {
        // The event carries the task id, then its state; shorter argument lists and other tasks
        // are ignored.
        if (args is not { Length: >= 2 }) return;
        if (Convert.ToUInt32(args[0], CultureInfo.InvariantCulture) != (uint)taskId) return;
        SetVisiable(Convert.ToByte(args[1], CultureInfo.InvariantCulture) > 3);
    }

    private void OnLevel(object[] args) => SetVisiable(IsLevelAble(lvLimit));

    private void SetVisiable(bool visible)
    {
        // Without a live canvas the whole object is switched instead, even if the flag is set.
        bool byCanvas = setNoRenderWhenUnvisiable && IsAlive(m_canvas);
        if (visible)
        {
            // isVisiable starts as true, so a rule met at the first check leaves the object
            // untouched.
            if (!isVisiable)
            {
                if (byCanvas) { m_canvas!.Enabled = true; m_canvasVisible = true; }
                else Object.Activate(true);
            }
            isVisiable = true;
            UnregisterTask();
            UnregisterLevel();
            return;
        }
        isVisiable = false;
        if (byCanvas) { m_canvas!.Enabled = false; m_canvasVisible = false; }
        else Object.Activate(false);
    }

    private void UnregisterTask()
    {
        // The flag is set only after the delegate was made, so m_onTask cannot be null past this
        // line.
        if (!hasRegisterTaskEvent) return;
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT_UIVISIBLE, m_onTask!);
        hasRegisterTaskEvent = false;
    }

    private void UnregisterLevel()
    {
        if (!hasRegisterLevelEvent) return;
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_UI_CHANGE_LEVEL, m_onLevel!);
        hasRegisterLevelEvent = false;
    }

    public bool HasTaskListener => hasRegisterTaskEvent;
    public bool HasLevelListener => hasRegisterLevelEvent;
}

/*
 * Turns a trigger volume plus a task condition into enter and exit events for a camera target.
 * InitCameraBox must run first: it builds the trigger and reads the condition into m_taskDic,
 * whose result is cached in m_taskDone. Trigger callbacks announce the target and remember it in
 * m_findTarget, which is null while nothing is announced. Task events, heard only while the
 * component is enabled, update the matching terms and go through Recheck, which can withdraw the
 * target but does not announce one; that is left to the trigger callbacks.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;
using Ravel;

namespace Game.Cameras;

/// <summary>
/// A live camera box: while the local player stands in it and its task condition holds, it announces its
/// target to the orbit camera (511), and takes it back when the player leaves or the condition fails (512).
/// </summary>
public sealed class CameraBox : Behaviour
{
    public CameraBoxInfo? m_cameraBoxInfo;
    /// <summary>
    /// The target last announced; the exit event sends this same one back, and OnStayed tries to
    /// announce only while it is null.
    /// </summary>
    public Transform? m_findTarget;
    public bool m_taskDone;
    public int m_opera = CheckOpera.AND;
    /// <summary>
    /// Keyed by task id, so when a condition names a task twice the later term replaces the earlier
    /// one.
    /// </summary>
    public readonly Dictionary<int, CompareTaskStateInfo> m_taskDic = new();
    private TriggerVolume? m_volume;
    private EventDelegate? m_onClaim, m_onUpdate, m_onDelete;

    public void InitCameraBox(CameraBoxInfo info)
    {
        m_cameraBoxInfo = info;
        Object.Layer = 0;
        var box = Object.Get<BoxCollider>() ?? Object.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        // With size 1 and the centre raised by 0.5, the box spans 0 to 1 in local height, so the
        // object's origin lies on its floor.
        box.Center = new Vector3(0, 0.5f, 0);
        m_volume = Object.Get<TriggerVolume>() ?? Object.Add<TriggerVolume>();
        // Removing the handlers before adding them keeps a second InitCameraBox on the same object
        // from making each callback run twice.
        m_volume.Entered -= OnEntered;
        m_volume.Stayed -= OnStayed;
        m_volume.Exited -= OnExited;
        m_volume.Entered += OnEntered;
        m_volume.Stayed += OnStayed;
        m_volume.Exited += OnExited;
        ReadTaskCheck(info.TaskCheck);
    }

    /// <summary>
    /// Reads a task condition "opera;task,state;task,state…": integers, the operator first. An empty text is
    /// no condition (never holds). False with <paramref name="error"/> for an element that does not parse.
    /// </summary>
    public static bool TryReadTaskCheck(string text, out int opera, out List<(int Task, int State)> terms, out string error)
    {
        // "1;1001,2;1002,3" gives operator 1 and the terms (1001, 2) and (1002, 3). A trailing
        // semicolon leaves an empty last element, which fails as not "task,state". On failure the
        // terms read before the bad element stay in the list, so callers must check the result
        // first.
        opera = CheckOpera.AND;
        terms = new List<(int, int)>();
        error = "";
        if (text.Length == 0) return true;
        var parts = text.Split(';');
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out opera))
        {
            error = $"has an operator \"{parts[0]}\" that is not an integer";
            return false;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            var pair = parts[i].Split(',');
            if (pair.Length != 2 || !int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var task)
                || !int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var state))
            {
                error = $"has an element \"{parts[i]}\" that is not \"task,state\"";
                return false;
            }
            terms.Add((task, state));
        }
        return true;
    }

    private void ReadTaskCheck(string text)
    {
        // Clearing both first means an empty or unreadable text leaves no terms. Apply then
        // matches no task, Recheck is not reached from the task events, and m_taskDone stays
        // false.
        m_taskDic.Clear();
        m_taskDone = false;
        if (text.Length == 0) return;
        if (!TryReadTaskCheck(text, out m_opera, out var terms, out var error))
        {
            // The manager skips such records; one made by hand keeps the box silent.
            Log.Error($"camera box {m_cameraBoxInfo?.ID}: its task condition {error}; the box never announces");
            return;
        }
        // Current states are fetched once here; afterwards only the task events change them.
        foreach (var (task, state) in terms)
            m_taskDic[task] = new CompareTaskStateInfo { needState = (TaskState)state, curState = MyUtils.GetTaskState(task) };
        m_taskDone = MyUtils.IsTaskDone(m_opera, m_taskDic);
    }

    protected override void OnEnabled()
    {
        var bus = EventMgr.Instance;
        // The delegate is kept in a field because OnDisabled has to hand the same one back to
        // unregister it; ??= reuses it on the next enabling.
        bus.RegistListenerDelay(EventDef.EVENT_NET_TASK_ON_CLAIM, m_onClaim ??= OnTaskClaim);
        bus.RegistListenerDelay(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, m_onUpdate ??= OnTaskUpdate);
        bus.RegistListenerDelay(EventDef.EVENT_NET_TASK_ON_DELETE, m_onDelete ??= OnTaskDelete);
    }

    protected override void OnDisabled()
    {
        var bus = EventMgr.Instance;
        if (m_onClaim != null) bus.UnRegistListenerDelay(EventDef.EVENT_NET_TASK_ON_CLAIM, m_onClaim);
        if (m_onUpdate != null) bus.UnRegistListenerDelay(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, m_onUpdate);
        if (m_onDelete != null) bus.UnRegistListenerDelay(EventDef.EVENT_NET_TASK_ON_DELETE, m_onDelete);
    }

    private static bool IsLocalPlayer(Collider c) => c.Object.Get<ViewAvatar>() is { isPlayer: true };

    private void OnEntered(Collider other) => Announce(other);

    private void OnStayed(Collider other)
    {
        // Retries while the player stands inside, which covers a condition that comes true after
        // entry and a target that could not be found at entry.
        if (m_findTarget == null) Announce(other);
    }

    private void Announce(Collider other)
    {
        if (!IsLocalPlayer(other) || !m_taskDone || m_cameraBoxInfo is null) return;
        var target = FindTarget(m_cameraBoxInfo.TargetEntityID);
        if (target == null) return;
        m_findTarget = target;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_ENTER_CAMERABOX, [m_cameraBoxInfo.ID, target]);
    }

    private static Transform? FindTarget(int id)
    {
        var manager = CameraBoxManager.Instance;
        // A live position point wins over an entity with the same id; a destroyed point falls
        // through to the entity lookup.
        if (manager.m_positionPointMap.TryGetValue(id, out var point) && EngineObject.IsAlive(point)) return point;
        return CameraNeighbours.ViewByTemplateId(id)?.Transform;
    }

    private void OnExited(Collider other)
    {
        if (m_findTarget == null) return;
        if (IsLocalPlayer(other) && m_cameraBoxInfo is not null)
            EventMgr.Instance.SendEvent(EventDef.EVENT_ON_EXIT_CAMERABOX, [m_cameraBoxInfo.ID, m_findTarget]);
        m_findTarget = null;
    }

    /// <summary>
    /// Caches the new result and, if the condition no longer holds while a target is announced,
    /// sends the exit event. When the condition becomes true nothing is sent here; the next
    /// OnStayed announces.
    /// </summary>
    private void Recheck()
    {
        m_taskDone = MyUtils.IsTaskDone(m_opera, m_taskDic);
        if (m_taskDone || m_findTarget == null || m_cameraBoxInfo is null) return;
        var target = m_findTarget;
        // Cleared before the event goes out, so a listener that leads back into this box finds
        // nothing announced.
        m_findTarget = null;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_EXIT_CAMERABOX, [m_cameraBoxInfo.ID, target]);
    }

    private bool Apply(TASK_CLIENT_VAL? record)
    {
        // False for a refused record or a task outside the condition, which spares the caller a
        // recheck.
        if (record is null || !m_taskDic.TryGetValue((int)record.taskId, out var term)) return false;
        term.curState = (TaskState)record.stat;
        return true;
    }

    private void OnTaskUpdate(object[] args)
    {
        if (Apply(TaskRecord(args.Length > 0 ? args[0] : null, "update"))) Recheck();
    }

    private void OnTaskClaim(object[] args)
    {
        // The records are read lazily and each match is rechecked at once, so an exit event can go
        // out before the rest of the list is applied.
        foreach (var record in TaskRecords(args.Length > 0 ? args[0] : null))
            if (Apply(record)) Recheck();
    }

    private void OnTaskDelete(object[] args)
    {
        bool changed = false;
        foreach (var id in TaskIds(args.Length > 0 ? args[0] : null))
            if (m_taskDic.TryGetValue(id, out var term))
            {
                term.curState = TaskState.TASK_STAT_DEFAULT;
                changed = true;
            }
        // One recheck after all ids, so the condition is judged with the whole deletion applied.
        if (changed) Recheck();
    }

    // The task events carry script tables; C# senders may pass the records themselves.
    private static TASK_CLIENT_VAL? TaskRecord(object? arg, string what)
    {
        try
        {
            return arg switch
            {
                TASK_CLIENT_VAL v => v,
                LuaTable t => t.Cast<TASK_CLIENT_VAL>(),
                _ => Refused(arg, what),
            };
        }
        catch (InvalidCastException ex)
        {
            Log.Error($"camera box: a task {what} that is not a task record is ignored ({ex.Message})");
            return null;
        }
    }

    private static TASK_CLIENT_VAL? Refused(object? arg, string what)
    {
        Log.Error($"camera box: a task {what} of {arg?.GetType().Name ?? "nothing"} is ignored");
        return null;
    }

    private static IEnumerable<TASK_CLIENT_VAL?> TaskRecords(object? arg)
    {
        if (arg is IEnumerable<TASK_CLIENT_VAL> list) { foreach (var v in list) yield return v; yield break; }
        if (arg is not LuaTable t) { Refused(arg, "claim"); yield break; }
        int n = t.Length;
        // Script tables count from 1, hence the bounds.
        for (int i = 1; i <= n; i++)
        {
            LuaTable? item = null;
            // An element that is not a table leaves item null, which TaskRecord logs and turns
            // into a null record that Apply passes over. The yield stands outside because C#
            // forbids yield return in a try block with a catch.
            try { t.Get(i, out item); }
            catch (InvalidCastException) { }
            yield return TaskRecord(item, "claim");
        }
    }

    private static IEnumerable<int> TaskIds(object? arg)
    {
        if (arg is IEnumerable<uint> ids) { foreach (var id in ids) yield return (int)id; yield break; }
        if (arg is not LuaTable t) { Refused(arg, "deletion"); yield break; }
        int n = t.Length;
        for (int i = 1; i <= n; i++)
        {
            // The −1 marks an element that could not be read; the range check below then drops it
            // without a log entry, and the remaining ids are still handled.
            long id = -1;
            try { t.Get(i, out id); }
            catch (InvalidCastException) { }
            if (id is >= 0 and <= uint.MaxValue) yield return (int)(uint)id;
        }
    }
}

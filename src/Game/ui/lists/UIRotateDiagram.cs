/*
 * Lays out a row of items from a single number, m_offset, which stays between 0 and m_maxOffset.
 * Init and ResetCount build the row through GenerateItem, which reuses pooled items or clones the
 * template. The items pass their drags and clicks to this class, and Step, run each late update,
 * does one thing at a time: coast, glide to a requested item, glide to the nearest item and report
 * it, or measure the drag speed. Move changes the offset and places the items; RefreshOrder has to
 * follow it, since the nearest item is read from the order list.
 */
using System.Numerics;
using Engine;
using Game.Util;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A row of items on one line, shifted by one offset: item i stands at i steps less the offset and shrinks with its
/// distance from the centre, the nearest drawn on top. Drags shift the row, a release lets it coast, and at rest
/// the nearest item glides to the centre and is reported as selected.
/// </summary>
public sealed class UIRotateDiagram : Behaviour
{
    public float stepOffset = 160;
    public float scaleOffset = 0.16f;
    public float initScaleTimes = 1;
    public float decelerationRate = 0.135f;
    public float autoFocusTweenRate = 0.2f;
    public float stopVelocity = 100;

    public float m_offset, m_lastOffset, m_maxOffset;
    public bool m_dragging;
    public float m_velocity;
    /// <summary>
    /// True while a selection is still to be reported. Step clears it on reporting; a drag, an
    /// accepted focus request or ClearData sets it again.
    /// </summary>
    private bool m_focusCbAllow = true;
    private bool m_manualFocus;
    private int m_manualFocusId;
    private bool m_manualFocusIsImmediate;
    private readonly Dictionary<int, UIRotateDiagramItem> m_itemDic = [];
    private readonly List<int> m_orderList = [];
    private SceneObject? m_template;
    private Action<SceneObject, int>? m_addCb, m_selectCb;
    private LuaTable? m_addTable, m_selectTable;
    private Action<LuaTable, SceneObject, int>? m_addCbLua, m_selectCbLua;
    private readonly Stack<UIRotateDiagramItem> m_pool = new();
    private readonly ListCallbackFaults m_faults = new();

    public IReadOnlyList<int> OrderList => m_orderList;

    public UIRotateDiagramItem? Item(int id) => m_itemDic.GetValueOrDefault(id);

    public void Init(int count, SceneObject? itemTemplate, Action<SceneObject, int>? addCb, LuaTable? addTable, Action<LuaTable, SceneObject, int>? addCbLua,
        Action<SceneObject, int>? selectCb, LuaTable? selectTable, Action<LuaTable, SceneObject, int>? selectCbLua)
    {
        ClearCallback();
        // ClearData moves the current items to the pool and ClearObject then destroys them, so no
        // item of the former template is reused.
        ClearData();
        ClearObject();
        m_template = itemTemplate;
        (m_addCb, m_addTable, m_addCbLua, m_selectCb, m_selectTable, m_selectCbLua) = (addCb, addTable, addCbLua, selectCb, selectTable, selectCbLua);
        GenerateItem(count);
    }

    public void ResetCount(int count)
    {
        // Template, callbacks and pool are kept, so the new row reuses the items put away here.
        ClearData();
        GenerateItem(count);
    }

    public void GenerateItem(int count)
    {
        count = Math.Max(0, count);
        // The offset that centres the last item: 5 items at a step of 160 give 640. For no items
        // the result is negative and becomes 0.
        m_maxOffset = stepOffset * (count - 1);
        if (m_maxOffset < 0) m_maxOffset = 0;
        for (int id = 0; id < count; id++)
        {
            var item = Pop();
            if (item == null) break;
            // Numbers and names the item before the add callback sees it.
            item.Init(this, id);
            Call("add", m_addCb, m_addTable, m_addCbLua, item.Object, id);
            m_itemDic[id] = item;
        }
        // A zero move places and scales the new items without shifting the row.
        Move(0);
        RefreshOrder();
    }

    private UIRotateDiagramItem? Pop()
    {
        while (m_pool.Count > 0)
        {
            var idle = m_pool.Pop();
            // Items destroyed while idle are dropped and the next one is tried.
            if (!IsAlive(idle)) continue;
            idle.Object.Activate(true);
            return idle;
        }
        if (m_template == null || !IsAlive(m_template)) return null;
        var obj = MyUtils.Instantiate(m_template, Transform);
        obj.Activate(true);
        // A template without the item component gets one added to its clone.
        return obj.Get<UIRotateDiagramItem>() ?? obj.Add<UIRotateDiagramItem>();
    }

    public void Move(float delta)
    {
        // Step divides the difference between the two offsets by the frame time to get the drag
        // speed.
        m_lastOffset = m_offset;
        m_offset += delta;
        // Reaching an end also stops the coasting: with a maximum of 640, 630 plus 20 becomes 640
        // and the velocity 0.
        if (m_offset < 0 || m_offset > m_maxOffset)
        {
            m_offset = Math.Clamp(m_offset, 0, m_maxOffset);
            m_velocity = 0;
        }
        foreach (var (_, item) in m_itemDic.OrderBy(p => p.Key))
        {
            if (!IsAlive(item)) continue;
            float x = item.m_initOffset - m_offset;
            item.Transform.LocalPosition = new Vector3(x, 0, 0);
            // Scale falls by scaleOffset for each step from the centre: with the defaults 1, then
            // 0.84, then 0.68. The divisor 1 avoids dividing by a zero step.
            float s = initScaleTimes - MathF.Abs(x) * scaleOffset / (stepOffset == 0 ? 1 : stepOffset);
            item.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>Orders the items from farthest to nearest the centre (ties: the lower id first) and draws them so.</summary>
    public void RefreshOrder()
    {
        m_orderList.Clear();
        // The last entry is the nearest. At offset 80 with a step of 160, items 0 and 1 are
        // equally far, so item 1 comes last and counts as nearest.
        m_orderList.AddRange(m_itemDic.Keys.OrderByDescending(id => MathF.Abs(m_itemDic[id].m_initOffset - m_offset)).ThenBy(id => id));
        for (int i = 0; i < m_orderList.Count; i++)
            if (IsAlive(m_itemDic[m_orderList[i]])) m_itemDic[m_orderList[i]].Transform.SiblingIndex = i;
    }

    public void OnBeginDrag()
    {
        // A new drag ends the coasting and any requested focus, and allows a new selection report.
        m_velocity = 0;
        m_dragging = true;
        m_focusCbAllow = true;
        m_manualFocus = false;
    }

    public void OnDrag(float delta)
    {
        Move(delta);
        RefreshOrder();
    }

    /// <summary>
    /// The velocity is left as measured, so Step goes on to coast with it.
    /// </summary>
    public void OnEndDrag() => m_dragging = false;

    public void FocusOnItem(int id) => RequestFocus(id, false);

    public void FocusOnItemImmediate(int id)
    {
        // Step handles velocity before focus, so a row still coasting would delay the jump. A
        // refused request leaves the velocity alone.
        if (RequestFocus(id, true)) m_velocity = 0;
    }

    private bool RequestFocus(int id, bool immediate)
    {
        // Refused during a drag or for an id not in the row.
        if (m_dragging || !m_itemDic.ContainsKey(id)) return false;
        (m_manualFocusId, m_manualFocusIsImmediate, m_focusCbAllow, m_manualFocus) = (id, immediate, true, true);
        return true;
    }

    public void ClearCallback()
    {
        (m_addCb, m_addTable, m_addCbLua, m_selectCb, m_selectTable, m_selectCbLua) = (null, null, null, null, null, null);
    }

    public void ClearData()
    {
        m_velocity = m_offset = m_lastOffset = m_maxOffset = 0;
        m_dragging = false;
        m_focusCbAllow = true;
        (m_manualFocus, m_manualFocusId, m_manualFocusIsImmediate) = (false, 0, false);
        foreach (var item in m_itemDic.Values)
        {
            if (!IsAlive(item)) continue;
            item.Object.Activate(false);
            m_pool.Push(item);
        }
        m_itemDic.Clear();
        m_orderList.Clear();
    }

    public void ClearObject()
    {
        while (m_pool.Count > 0)
        {
            // Only pooled items are destroyed, so ClearData has to run first to include those in
            // the row.
            var item = m_pool.Pop();
            if (IsAlive(item)) EngineObject.Destroy(item.Object);
        }
    }

    public void Teardown()
    {
        ClearCallback();
        ClearData();
        ClearObject();
    }

    protected override void OnDestroyed() => Teardown();

    protected override void OnLateUpdate() => Step(GameTime.UnscaledDelta);

    public void Step(float dt)
    {
        if (!m_dragging && m_velocity != 0)
        {
            // The rate is the share of speed left after one second, whatever the frame rate: 1000
            // drops to 135. Below stopVelocity it becomes 0, which lets the focus branches run.
            m_velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(m_velocity) < stopVelocity) m_velocity = 0;
            Move(dt * m_velocity);
            RefreshOrder();
        }
        else if (!m_dragging && m_manualFocus)
        {
            // If the item has gone, the target is the current offset, so the request ends without
            // a move.
            float a = m_itemDic.TryGetValue(m_manualFocusId, out var item) ? item.m_initOffset : m_offset;
            // Each call covers a fifth of the remaining distance by default: 100, 80, 64. Within 1
            // unit, or for an immediate request, the row goes the whole way; the selection is then
            // reported by a later call.
            if (MathF.Abs(a - m_offset) > 1 && !m_manualFocusIsImmediate) Move((a - m_offset) * autoFocusTweenRate);
            else
            {
                m_manualFocus = false;
                Move(a - m_offset);
            }
            RefreshOrder();
        }
        else if (!m_dragging && m_focusCbAllow)
        {
            RefreshOrder();
            if (m_orderList.Count == 0) return;
            var nearest = m_itemDic[m_orderList[^1]];
            float a = nearest.m_initOffset;
            if (MathF.Abs(a - m_offset) > 1)
            {
                Move((a - m_offset) * autoFocusTweenRate);
                RefreshOrder();
            }
            else
            {
                // Cleared before the callback runs, so a focus requested inside the callback can
                // set it again.
                m_focusCbAllow = false;
                Move(a - m_offset);
                RefreshOrder();
                Call("select", m_selectCb, m_selectTable, m_selectCbLua, nearest.Object, nearest.m_id);
            }
        }
        else if (m_dragging && dt > 0)
            m_velocity += ((m_offset - m_lastOffset) / dt - m_velocity) * MathF.Min(1, dt * 10);
    }

    private void Call(string what, Action<SceneObject, int>? plain, LuaTable? table, Action<LuaTable, SceneObject, int>? lua, SceneObject obj, int id) =>
        m_faults.Call(Object.Name, what, plain, table, lua, obj, id);
}

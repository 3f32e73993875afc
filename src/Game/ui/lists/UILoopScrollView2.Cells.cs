/*
 * Keeps the cell records, the list of shown indices and the cell count in step while cells come
 * and go. A cell is known by its index in m_infoList, so inserting or removing one also shifts the
 * later entries of m_idListInShow. Single edits go through AddCell and RemoveCell, and batch
 * methods ask for a layout pass only at the end. UpdateLayout then draws objects from the template
 * pools for cells in range and hands back the others. AddCell and RemoveCell do nothing until
 * m_hasInit is set.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Ui;

// Adding, removing, moving and refilling cells, and the cell templates with their pools.
public sealed partial class UILoopScrollView2
{
    /// <summary>Adds one cell now; a width or height of 0 or less takes the template's. Any index outside the list appends.</summary>
    public void AddCell(int templateType, float width, float height, bool needUpdateLayout, int index)
    {
        if (!m_hasInit) return;
        var info = new CellInfo
        {
            templateType = templateType,
            width = width > 0 ? width : TemplateWidth(templateType),
            height = height > 0 ? height : TemplateHeight(templateType),
        };
        // Moves together with m_infoList.Count. The cap further down compares against it and
        // applies only when m_maxCount is 1 or more.
        m_curCount++;
        if (index >= 0 && index < m_infoList.Count)
        {
            // Shown cells at or after the insertion point move up by one: inserting at 2 with [1,
            // 2, 3] shown leaves [1, 3, 4]. An index equal to the count is not an insertion and
            // appends.
            m_infoList.Insert(index, info);
            for (int i = 0; i < m_idListInShow.Count; i++)
                if (m_idListInShow[i] >= index) m_idListInShow[i]++;
        }
        else m_infoList.Add(info);

        // The cap drops the oldest cells first.
        if (m_maxCount >= 1)
            while (m_curCount > m_maxCount) RemoveCell(false, 0);
        // Until a layout pass runs, the new cell has no position and no object, so a caller that
        // passes false must start one later.
        if (needUpdateLayout) UpdateLayout(true);
    }

    /// <summary>
    /// Successive indices keep the new cells in order: three cells at index 5 go to 5, 6 and 7.
    /// Only the last one asks for the layout pass, so an addCount of zero runs none.
    /// </summary>
    public void AddCells(int templateType, int addCount, float width, float height, bool needUpdateLayout, int index)
    {
        for (int i = 0; i < addCount; i++)
            AddCell(templateType, width, height, needUpdateLayout && i == addCount - 1, index < 0 ? index : index + i);
    }

    /// <summary>Queues a cell, added on a later frame.</summary>
    public void AddCellWithCache(int templateType, float width, float height, int index)
    {
        // In a queued record the id field carries the wanted index. Missing sizes are taken from
        // the template now, not when the cell is added.
        m_cacheAddQueue.Enqueue(new CellInfo
        {
            id = index,
            templateType = templateType,
            width = width > 0 ? width : TemplateWidth(templateType),
            height = height > 0 ? height : TemplateHeight(templateType),
        });
    }

    public void AddCellsWithCache(int templateType, int addCount, float width, float height, int index)
    {
        for (int i = 0; i < addCount; i++) AddCellWithCache(templateType, width, height, index < 0 ? index : index + i);
    }

    /// <summary>
    /// An unknown template type gives 0 instead of an index error.
    /// </summary>
    private float TemplateWidth(int type) => type >= 0 && type < m_templateWidth.Count ? m_templateWidth[type] : 0;
    private float TemplateHeight(int type) => type >= 0 && type < m_templateHeight.Count ? m_templateHeight[type] : 0;

    /// <summary>Removes one cell; an index outside the list removes cell 0, as the scripts expect, with a warning.</summary>
    public void RemoveCell(bool needUpdateLayout, int index)
    {
        if (!m_hasInit || m_infoList.Count == 0) return;
        if (index < 0 || index >= m_infoList.Count)
        {
            Log.Warning($"ui: the list {Object.Name} was asked to remove cell {index} of {m_infoList.Count}; cell 0 is removed");
            index = 0;
        }
        var info = m_infoList[index];
        // The callback runs while the record is still at this index, so the index it receives is
        // the right one.
        if (info.obj != null)
        {
            OnRemoveCell(info.obj, index);
            ReturnCellToPool(info.templateType, info.obj);
            info.obj = null;
        }
        m_infoList.RemoveAt(index);
        // The removed index leaves the list and the later ones step down: removing 3 from [2, 3,
        // 4] gives [2, 4], then [2, 3].
        m_idListInShow.Remove(index);
        for (int i = 0; i < m_idListInShow.Count; i++)
            if (m_idListInShow[i] > index) m_idListInShow[i]--;
        m_curCount--;
        if (needUpdateLayout) UpdateLayout(true);
    }

    /// <summary>
    /// The cell is removed and a new one of the same type is added, so its size returns to the
    /// template's. The target counts positions after the removal: moving 1 to 3 in A B C D E gives
    /// A C D B E. A target outside the list appends.
    /// </summary>
    public void MoveCell(int sourceIndex, int targetIndex)
    {
        if (!m_hasInit || sourceIndex < 0 || sourceIndex >= m_infoList.Count) return;
        int type = m_infoList[sourceIndex].templateType;
        RemoveCell(false, sourceIndex);
        AddCell(type, 0, 0, true, targetIndex);
    }

    public void ClearShow()
    {
        if (!m_hasInit) return;
        int n = m_infoList.Count;
        // Cell 0 is removed n times, as the rest move down each time; only the last removal runs a
        // layout pass.
        for (int i = 0; i < n; i++) RemoveCell(i == n - 1, 0);
        m_cacheAddQueue.Clear();
    }

    /// <summary>Sets the number of cells: template-0 cells appended, or cells removed from the front.</summary>
    public void ResetCount(int count, bool needGoTop)
    {
        if (!m_hasInit) return;
        if (count < 0) count = 0;
        if (m_curCount < count) AddCells(0, count - m_curCount, 0, 0, false, -1);
        else
        {
            int surplus = m_curCount - count;
            // Later cells move to the front: going from 5 cells to 3 turns the old 2, 3 and 4 into
            // 0, 1 and 2.
            for (int i = 0; i < surplus; i++) RemoveCell(false, 0);
        }
        // FocusOnItem reads cell positions and the content's size, so both must be brought up to
        // date before it.
        RefreshCellPosAndContentSize();
        if (needGoTop) FocusOnItem(0, 0, 0);
        // Surviving cells may now have another index, so the shown ones are filled again before
        // the layout pass.
        RefreshAll();
    }

    /// <summary>Forgets everything; the list can then be initialised again with other templates.</summary>
    public void ResetScrollView()
    {
        ClearCallbacksAndData();
        m_hasInit = false;
    }

    private void ClearCallbacksAndData()
    {
        m_addCellCb = null;
        m_addCellTable = null;
        m_addCellCbLua = null;
        // Shown objects must return to the pools before ClearObject empties them. In the other
        // order ReturnCellToPool would find no pool and the objects would stay in the scene.
        ClearData();
        ClearObject();
    }

    private void ClearData()
    {
        for (int id = 0; id < m_infoList.Count; id++)
        {
            var info = m_infoList[id];
            if (info.obj == null) continue;
            OnRemoveCell(info.obj, id);
            ReturnCellToPool(info.templateType, info.obj);
            info.obj = null;
        }
        m_infoList.Clear();
        m_idListInShow.Clear();
        m_cacheAddQueue.Clear();
        m_curCount = 0;
        // Below 1, so AddCell applies no cap.
        m_maxCount = -1;
        m_extraShowCount = 0;
    }

    private void ClearObject()
    {
        // Destroys only the idle copies; the templates themselves are merely forgotten.
        foreach (var q in m_pools)
            while (q.Count > 0) EngineObject.Destroy(q.Dequeue());
        m_templates.Clear();
        m_templateWidth.Clear();
        m_templateHeight.Clear();
        m_pools.Clear();
        m_templateActiveSelf.Clear();
    }

    // ---- refilling ----

    public void RefreshItem(int index)
    {
        // A cell that is not shown needs no refill, because it is filled when it next gets an
        // object.
        if (!m_hasInit || !m_idListInShow.Contains(index)) return;
        if (m_infoList[index].obj is { } obj) OnAddCell(obj, index);
        UpdateLayout(true);
    }

    public void RefreshItem(SceneObject? cellObject)
    {
        if (!m_hasInit || cellObject == null) return;
        // Finds the index by object identity. The loop runs over a copy and checks each index
        // again, because a fill may change the lists.
        foreach (var id in m_idListInShow.ToArray())
            if (id < m_infoList.Count && ReferenceEquals(m_infoList[id].obj, cellObject)) OnAddCell(cellObject, id);
        UpdateLayout(true);
    }

    public void RefreshAll()
    {
        if (!m_hasInit) return;
        // A copy: a fill may add or remove cells.
        foreach (var id in m_idListInShow.ToArray())
            if (id < m_infoList.Count && m_infoList[id].obj is { } obj) OnAddCell(obj, id);
        // A fill can change cell sizes or the list itself, so positions are worked out again.
        UpdateLayout(true);
    }

    // ---- templates and pools ----

    public void AddTemplate(SceneObject? cellTemplate, bool templateIsAsset)
    {
        if (!m_hasInit) return;
        AppendTemplate(cellTemplate, templateIsAsset);
    }

    public void RemoveTemplate(int templateType)
    {
        if (!m_hasInit || templateType < 0 || templateType >= m_templates.Count) return;
        // A template still used by a cell is kept, and the call ends silently.
        foreach (var c in m_infoList)
            if (c.templateType == templateType) return;
        var q = m_pools[templateType];
        while (q.Count > 0) EngineObject.Destroy(q.Dequeue());
        // The five lists share one index, so the entry leaves each of them.
        m_templates.RemoveAt(templateType);
        m_templateWidth.RemoveAt(templateType);
        m_templateHeight.RemoveAt(templateType);
        m_pools.RemoveAt(templateType);
        m_templateActiveSelf.RemoveAt(templateType);
        // Types above the gap move down with the lists: after type 1 is removed, cells of type 2
        // become type 1.
        foreach (var c in m_infoList)
            if (c.templateType > templateType) c.templateType--;
    }

    /// <summary>
    /// Returns null for an unknown type, or when a copy is needed but the template or the content
    /// is no longer alive. The caller must be ready for that.
    /// </summary>
    private SceneObject? GetCellFromPool(int type)
    {
        if (type < 0 || type >= m_templates.Count) return null;
        SceneObject? obj = null;
        var q = m_pools[type];
        // An idle object may have been destroyed meanwhile, so dead ones are discarded until a
        // live one turns up.
        while (q.Count > 0 && obj == null)
        {
            var o = q.Dequeue();
            if (EngineObject.IsAlive(o)) obj = o;
        }
        if (obj == null)
        {
            var template = m_templates[type];
            var content = Content;
            if (!EngineObject.IsAlive(template) || !EngineObject.IsAlive(content)) return null;
            obj = MyUtils.Instantiate(template, content);
        }
        obj.Transform.LocalScale = Vector3.One;
        // A copy of an inactive template starts inactive, so it has to be switched on here.
        if (!m_templateActiveSelf[type] && !obj.SelfActive) obj.Activate(true);
        return obj;
    }

    /// <summary>
    /// The object is not deactivated, only moved to ParkedY, and its parent stays the same. An
    /// unknown type leaves the object untouched and out of the pools.
    /// </summary>
    private void ReturnCellToPool(int type, SceneObject? obj)
    {
        if (type < 0 || type >= m_pools.Count || obj == null) return;
        m_pools[type].Enqueue(obj);
        obj.Transform.LocalPosition = new Vector3(0, ParkedY, 0);
    }
}

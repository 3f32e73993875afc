/*
 * Holds load requests back and starts a limited number of them on each Update. Requests enter
 * through HandleCmdWithPriority, wait in the priority queue, and leave in Update, either to
 * ResLoad or, when cancelled, straight to their callback. m_ActiveLoads links the two ends: it
 * rises when a load starts and falls in its completion.
 */
using Engine;
using Game.Core;

namespace Game.Resources;

/// <summary>
/// Spreads asynchronous loads over frames: at most <see cref="MAX_SIMULTANEOUS_LOAD"/> in flight, highest priority
/// first. A cancelled request is not loaded but is still called back, with its own record.
/// </summary>
public class ResLoadQueue : FrameSeparator, ICmdHandler<AsyncLoadResult>
{
    public int MAX_SIMULTANEOUS_LOAD = 1;
    public int m_ActiveLoads;
    public readonly ResLoadPriorityQueue m_ResloadQueue = new();

    public static ResLoadQueue GetResLoadQueue()
    {
        var q = new ResLoadQueue();
        q.Init();
        return q;
    }

    public static void ReleaseLoadQueue(ResLoadQueue? queue)
    {
        if (queue == null) return;
        queue.Release();
        // Requests still waiting are dropped without a callback; a load already started is not
        // stopped and still completes.
        queue.m_ResloadQueue.Clear();
    }

    /// <summary>
    /// With zero or less, Update returns at once and nothing leaves the queue, cancelled requests
    /// included.
    /// </summary>
    public void SetMaxSimutaneous(int size) => MAX_SIMULTANEOUS_LOAD = size;

    public override void Update()
    {
        if (m_ActiveLoads >= MAX_SIMULTANEOUS_LOAD || m_ResloadQueue.Count == 0) return;
        // With a limit of 3 and 1 load active, this call may start 2 more. Cancelled requests use
        // none of the budget.
        int budget = MAX_SIMULTANEOUS_LOAD - m_ActiveLoads;
        while (m_ResloadQueue.Count > 0)
        {
            var cmd = m_ResloadQueue.Dequeue()!;
            if (cmd.m_cancelled)
            {
                try { cmd.fnCBFinish?.Invoke(cmd, cmd.m_strAssetName); }
                catch (Exception ex) { Log.Exception(ex, $"resources: the cancel callback of \"{cmd.m_strAssetName}\" threw"); }
                continue;
            }
            // Raised before the call because a cached asset completes inside it and lowers the
            // count again. The budget is still spent, which bounds the starts per Update even when
            // all are cached.
            m_ActiveLoads++;
            var callback = cmd.fnCBFinish;
            ResLoad.AsyncLoadAsset(cmd.m_strAssetName, cmd.m_oType, cmd.m_oParam, (result, name) =>
            {
                // Lowered before the callback, so the slot is already free if the callback throws
                // or looks at the count.
                m_ActiveLoads--;
                try { callback?.Invoke(result, name); }
                catch (Exception ex) { Log.Exception(ex, $"resources: the queued completion of \"{name}\" threw"); }
            });
            if (--budget <= 0) break;
        }
    }

    public void HandleCmd(AsyncLoadResult cmd) { }

    public void HandleCmdWithPriority(AsyncLoadResult cmd, int priority) => m_ResloadQueue.Enqueue(cmd, priority);

    public bool CancelCmd(long id) => m_ResloadQueue.CancelCmd(id);

    public void Flush() { }
}

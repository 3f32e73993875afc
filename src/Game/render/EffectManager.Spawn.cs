using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;
using PoolType = Game.Core.ObjectPoolManager.PoolType;

namespace Game.Render;

// The spawn of an effect by table id as a reusable routine: once the pool is warm, a spawn allocates nothing.
public sealed partial class EffectManager
{
    /// <summary>
    /// One spawn by id. It is taken from a free list, runs as the caller's routine, and goes back to the list once
    /// it has run to its end; a spawn whose caller stops it part way is simply left to the collector. A template
    /// the pool already holds is spawned at once; otherwise the pool's load runs on the global routine host (so a
    /// caller that stops its own routine does not stop it) and the spawn waits for it.
    /// </summary>
    private sealed class IdSpawn : IEnumerator
    {
        private static readonly Stack<IdSpawn> s_free = new();

        private EffectManager? m_manager;
        private uint m_effectId;
        private Vector3 m_position, m_direction;
        private ViewEntity? m_owner;
        private bool m_ownerAtRequest;
        private PoolType m_pool;
        private List<Transform>? m_result;
        private Action<List<Transform>>? m_callback;
        private float m_deadTime;
        private double m_requested;
        private fx_fx m_row = null!;
        private Routine? m_load;
        private int m_step;
        private readonly Action<Transform> m_placed;

        private IdSpawn() => m_placed = Placed;

        public static IdSpawn Take(EffectManager manager, uint effectId, Vector3 position, Vector3 direction, ViewEntity? owner,
            PoolType pool, List<Transform>? result, Action<List<Transform>>? callback, float deadTime)
        {
            var job = s_free.Count > 0 ? s_free.Pop() : new IdSpawn();
            job.m_manager = manager;
            job.m_effectId = effectId;
            job.m_position = position;
            job.m_direction = direction;
            job.m_owner = owner;
            job.m_ownerAtRequest = EngineObject.IsAlive(owner);
            job.m_pool = pool;
            job.m_result = result;
            job.m_callback = callback;
            job.m_deadTime = deadTime;
            job.m_step = 0;
            return job;
        }

        public object? Current => null;

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            // Ended: a further call must not put the job back on the free stack a second time.
            if (m_step == 2) return false;
            if (m_step == 0)
            {
                m_step = 1;
                if (m_effectId == 0 || Records(m_effectId) is not { } row || !HasTemplate(row)) return Done();
                m_row = row;
                m_requested = GameTime.RealSinceStartup;
                string path = row.m_fileName!;
                // The pool's own spawn of a template it holds ends at once: spawn it here, without a routine.
                if (m_pool != PoolType.NoPool && SpawnerAsync == DefaultSpawnAsync && ObjectPoolManager.Instance.HasCachedTemplate(path))
                {
                    if (ObjectPoolManager.Instance.SpawnSync(path, Vector3.Zero, Quaternion.Identity, null, m_pool) is { } fx) Placed(fx);
                    return Done();
                }
                m_load = GlobalRoutineHost.StartRoutine(SpawnerAsync(path, m_pool, m_placed));
            }
            if (m_load is { IsRunning: true }) return true;
            return Done();
        }

        private void Placed(Transform fx)
        {
            if (fx == null || !EngineObject.IsAlive(fx.Object) || m_manager == null) return;
            m_manager.PlaceById(fx, m_row, m_position, m_direction, m_ownerAtRequest ? m_owner : null, m_ownerAtRequest, m_pool,
                m_result, m_callback, m_deadTime, m_requested);
        }

        private bool Done()
        {
            m_manager = null;
            m_owner = null;
            m_result = null;
            m_callback = null;
            m_row = null!;
            m_load = null;
            m_step = 2;
            s_free.Push(this);
            return false;
        }
    }
}

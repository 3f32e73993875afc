/*
 * Turns a placement's records into configured components on a model, looking up each record's
 * creator by its runtime type. InitNPC runs after the model has its ClientPatrolNPC: it applies
 * the records one by one through ApplyNPCInfo, then has the view collect the resulting components.
 * The walk's cached place and goal travel inside the movement record, which the creator hands to
 * the component. LoadRes is a separate path that spawns an asset over several frames and shares no
 * state with the rest.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Util;
using Game.World;

namespace Game.Entity;

/// <summary>Puts a patrol NPC's behaviours on its model from its records and initialises its view.</summary>
public sealed class ClientPatrolNPCFactory
{
    public const string FallbackRootName = "ClientPatrolNPCRoot";

    private static ClientPatrolNPCFactory? s_instance;

    public static ClientPatrolNPCFactory Instance => s_instance ??= new ClientPatrolNPCFactory();

    /// <summary>The creator of each record type: gets or adds its component on the model and configures it.</summary>
    public readonly Dictionary<Type, Action<Transform, BaseSimplePatrolConfig>> m_npcCreators = new();

    private ClientPatrolNPCFactory()
    {
        // Get-or-add keeps one component of a kind per model: applying a record again configures
        // the existing one anew. The casts hold because each key is the type its creator casts to.
        m_npcCreators[typeof(SimplePatrolLoopMoveConfig)] = static (t, c) => t.Object.GetOrAddComponent<PatrolLoopMove>().Init((SimplePatrolLoopMoveConfig)c);
        m_npcCreators[typeof(SimplePatrolRandomMoveConfig)] = static (t, c) => t.Object.GetOrAddComponent<PatrolRandomMove>().Init((SimplePatrolRandomMoveConfig)c);
        m_npcCreators[typeof(SimpleDistanceTriggerConfig)] = static (t, c) => t.Object.GetOrAddComponent<DistanceTrigger>().Init((SimpleDistanceTriggerConfig)c);
        m_npcCreators[typeof(SimpleAnimActionConfig)] = static (t, c) => t.Object.GetOrAddComponent<AnimAction>().Init((SimpleAnimActionConfig)c);
        m_npcCreators[typeof(SimpleMessageActionConfig)] = static (t, c) => t.Object.GetOrAddComponent<MessagePopAction>().Init((SimpleMessageActionConfig)c);
        m_npcCreators[typeof(SimplePatrolIdleConfig)] = static (t, c) => t.Object.GetOrAddComponent<PatrolIdle>().Init((SimplePatrolIdleConfig)c);
    }

    /// <summary>Applies one record; a walker's record first takes the placement's cached place and goal.</summary>
    public void ApplyNPCInfo(Transform modelTrans, BaseSimplePatrolConfig? config, SceneObject? target, Vector3? cachedPos, Vector3? cachedTargetPos)
    {
        // A placement leaves the records it lacks null, so null is a normal case here. The lookup
        // takes the exact type; a subclass of a listed record would find no creator.
        if (config == null || !m_npcCreators.TryGetValue(config.GetType(), out var creator)) return;
        // The place must be in the record before the creator runs, since Init receives nothing but
        // the record. One record serves its NPC's placements on several maps, so a placement with
        // no cached place clears what another may have left.
        if (config is ICachedPositoinConfig cached)
        {
            if (cachedPos is { } p)
            {
                cached.CachedPosition = p;
                if (cachedTargetPos is { } t) cached.CachedTargetPosition = t;
            }
            else cached.CachedPosition = null;
        }
        creator(modelTrans, config);
    }

    public void ParseConfig(Transform modelTrans, BaseSimplePatrolConfig? config, SceneObject? target, Vector3? cachedPos, Vector3? cachedTargetPos) =>
        ApplyNPCInfo(modelTrans, config, target, cachedPos, cachedTargetPos);

    /// <summary>Applies every record of the placement, then initialises the view with the target it watches.</summary>
    public void InitNPC(Transform modelTrans, ClientPatrolNPCInfo npcInfo, SceneObject? target, Vector3? cachedPos, Vector3? cachedTargetPos)
    {
        var npc = modelTrans.Object.Get<ClientPatrolNPC>();
        ApplyNPCInfo(modelTrans, npcInfo.m_idleConfig, target, cachedPos, cachedTargetPos);
        ApplyNPCInfo(modelTrans, npcInfo.m_loopMoveConfig, target, cachedPos, cachedTargetPos);
        ApplyNPCInfo(modelTrans, npcInfo.m_randomMoveConfig, target, cachedPos, cachedTargetPos);
        ApplyNPCInfo(modelTrans, npcInfo.m_messageActionConfig, target, cachedPos, cachedTargetPos);
        ApplyNPCInfo(modelTrans, npcInfo.m_animActionConfig, target, cachedPos, cachedTargetPos);
        ApplyNPCInfo(modelTrans, npcInfo.m_distanceTriggerConfig, target, cachedPos, cachedTargetPos);
        if (npc == null) return;
        // Set before Init, which passes m_target to each trigger it adds. Init in turn must follow
        // the records, as it collects the components they put on the model.
        npc.m_target = target;
        npc.Init();
    }

    /// <summary>Spawns an asset at a point under the scene's entity root (or a root of its own) and hands over its transform.</summary>
    public void LoadRes(string path, Vector3 pos, Action<Transform>? loadedCallback)
    {
        var parent = GameSceneManager.Instance?.GetEntityTransformRoot() ?? OwnRoot();
        GlobalRoutineHost.StartRoutine(Spawn(path, pos, parent, loadedCallback));
    }

    private static IEnumerator Spawn(string path, Vector3 pos, Transform parent, Action<Transform>? loadedCallback)
    {
        bool done = false;
        ObjectTemplate? template = null;
        Resources.ResLoad.AsyncLoadAsset(path, typeof(ObjectTemplate), null, (r, _) =>
        {
            // A cancelled or failed load still sets done with a null template, so the routine ends
            // instead of waiting on.
            template = r.m_cancelled ? null : r.m_oAssetObject as ObjectTemplate;
            done = true;
        });
        while (!done) yield return null;
        // The parent was chosen before the wait and may have been destroyed meanwhile. In either
        // case loadedCallback is not called.
        if (template == null || !EngineObject.IsAlive(parent)) yield break;
        var obj = SceneObject.Instantiate(template, pos, Quaternion.Identity, parent);
        loadedCallback?.Invoke(obj.Transform);
    }

    private static Transform OwnRoot()
    {
        // Looking the root up by name first lets later spawns share it.
        var root = SceneObject.FindByName(FallbackRootName) ?? new SceneObject(FallbackRootName);
        return root.Transform;
    }
}

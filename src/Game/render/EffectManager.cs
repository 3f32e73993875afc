using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;
using PoolType = Game.Core.ObjectPoolManager.PoolType;

namespace Game.Render;

/// <summary>
/// Spawns the effects of the "fx_fx" rows through the object pools: at the owner's named attachment nodes or in the
/// world under "EffectRoot", scaled, oriented, handed to the caller and removed after their life time. Every spawn
/// is a routine that does nothing until the caller runs it; the life time counts from the request, so the load is
/// part of it.
/// </summary>
public sealed partial class EffectManager
{
    /// <summary>The name of the scene object world-placed effects go under.</summary>
    public const string EffectRootName = "EffectRoot";

    /// <summary>The node text of a row that is not attached to its owner.</summary>
    public const string NoNode = "none";

    private static EffectManager? s_instance;

    // The three values of a short position or rotation, padded with 0.
    private static readonly float[] s_zero3 = [0, 0, 0];

    private Transform? m_effectRoot;

    /// <summary>Where effect rows come from; tests give their own rows.</summary>
    public static Func<uint, fx_fx?> Records { get; set; } = DefaultRecord;

    /// <summary>Takes an instance of a template from the pool of a type at once (the copies for further nodes).</summary>
    public static Func<string, Vector3, Quaternion, PoolType, Transform?> Spawner { get; set; } = DefaultSpawn;

    /// <summary>
    /// The pool's asynchronous spawn of a template at the origin without a parent: a routine that calls back with
    /// the instance once it is loaded and spawned, and never when the load fails.
    /// </summary>
    public static Func<string, PoolType, Action<Transform>, IEnumerator> SpawnerAsync { get; set; } = DefaultSpawnAsync;

    /// <summary>Gives an instance back to the pool of its type at once.</summary>
    public static Action<Transform, PoolType> Releaser { get; set; } = DefaultRelease;

    /// <summary>Gives an instance back to the pool of its type after some seconds, unless it was given back and reused meanwhile.</summary>
    public static Action<Transform, PoolType, float> DelayedReleaser { get; set; } = DefaultDelayedRelease;

    public static EffectManager Instance => s_instance ??= new EffectManager();

    /// <summary>The scene's effect root, looked up again once the cached one is gone (after a scene change); null without one.</summary>
    public Transform? EffectRoot
    {
        get
        {
            if (!EngineObject.IsAlive(m_effectRoot)) m_effectRoot = SceneObject.FindByName(EffectRootName)?.Transform;
            return m_effectRoot;
        }
    }

    internal static void ResetForTests()
    {
        Records = DefaultRecord;
        Spawner = DefaultSpawn;
        SpawnerAsync = DefaultSpawnAsync;
        Releaser = DefaultRelease;
        DelayedReleaser = DefaultDelayedRelease;
        s_instance = null;
    }

    private static fx_fx? DefaultRecord(uint id)
    {
        try
        {
            var (row, found) = ConfigDataMP.Getfx_fx(id);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static Transform? DefaultSpawn(string path, Vector3 pos, Quaternion rot, PoolType pool) =>
        ObjectPoolManager.Instance.SpawnSync(path, pos, rot, null, pool);

    private static IEnumerator DefaultSpawnAsync(string path, PoolType pool, Action<Transform> placed) =>
        ObjectPoolManager.Instance.SpawnAsync(path, Vector3.Zero, Quaternion.Identity, null, pool, null, placed, -1);

    private static void DefaultRelease(Transform fx, PoolType pool) => ObjectPoolManager.Instance.Despawn(fx, pool);

    /// <summary>
    /// Spawns an effect row at the owner's nodes, or in the world without an owner, from the owner's effect pool
    /// (<c>NoPool</c> without one). A dead time of 0 takes the row's; -1 leaves the removal to the caller.
    /// </summary>
    public IEnumerator CreateFxByIDAsync(uint effectId, Vector3 position, Vector3 direction, ViewEntity? owner,
        List<Transform>? result, Action<List<Transform>>? callback, float deadTime)
    {
        var pool = EngineObject.IsAlive(owner) ? owner!.FxPoolType : PoolType.NoPool;
        return CreateFxByIDAsyncOfPoolType(effectId, position, direction, owner, pool, result, callback, deadTime);
    }

    /// <summary>
    /// As <see cref="CreateFxByIDAsync"/> from the pool of the given type: one instance per attachment node of the
    /// row found on the owner, the one under the first node first.
    /// </summary>
    public IEnumerator CreateFxByIDAsyncOfPoolType(uint effectId, Vector3 position, Vector3 direction, ViewEntity? owner,
        PoolType poolType, List<Transform>? result, Action<List<Transform>>? callback, float deadTime) =>
        IdSpawn.Take(this, effectId, position, direction, owner, poolType, result, callback, deadTime);

    /// <summary>
    /// Spawns the effect of an id given as decimal text under a parent (taking its layer), or under the effect
    /// root without one, at the world position and Euler angles given, scaled by its row; it is removed after the
    /// row's dead time unless that is -1.
    /// </summary>
    public IEnumerator CreateFxTranByIDAsyncOfPoolType(string? effectID, Vector3 position, Vector3 direction, Transform? parent,
        PoolType poolType, Action<Transform>? callback)
    {
        if (string.IsNullOrEmpty(effectID)) yield break;
        bool parentAtRequest = EngineObject.IsAlive(parent);
        if (!TryParseId(effectID, out uint id) || id == 0 || Records(id) is not { } row) yield break;
        if (!HasTemplate(row)) yield break;
        double requested = GameTime.RealSinceStartup;
        yield return RunSpawn(row.m_fileName!, poolType, fx =>
        {
            if (parentAtRequest && !EngineObject.IsAlive(parent))
            {
                Give(fx, poolType, "its parent went away during the load");
                return;
            }
            if (parentAtRequest)
            {
                fx.SetParent(parent, keepWorld: true);
                MyUtils.SetLayerAndRestoreHUDLayer(fx.Object, parent!.Object.Layer, null);
            }
            else fx.SetParent(EffectRoot, keepWorld: true);
            fx.LocalScale = new Vector3(row.m_scale);
            fx.Position = position;
            fx.EulerAngles = direction;
            Spawned(row.m_Id, fx, poolType);
            callback?.Invoke(fx);
            if (row.m_deadTime != -1) RemoveLater(fx, poolType, row.m_deadTime, requested);
        });
    }

    /// <summary>
    /// A capture effect named by its id as decimal text on the owner's one node (the row's whole node text), from
    /// the owner's effect pool. A dead time of -1 takes the row's.
    /// </summary>
    public IEnumerator CreateCatchFxByIDAsync(string? effectID, Vector3 position, Vector3 direction, ViewEntity? owner,
        float deadTime, List<Transform>? result, Action<Transform>? callback)
    {
        if (!TryParseId(effectID, out uint id) || id == 0 || Records(id) is not { } row) yield break;
        if (!HasTemplate(row)) yield break;
        var pool = EngineObject.IsAlive(owner) ? owner!.FxPoolType : PoolType.NoPool;
        double requested = GameTime.RealSinceStartup;
        yield return RunSpawn(row.m_fileName!, pool, fx =>
        {
            float dead = deadTime == -1 ? row.m_deadTime : deadTime;
            string nodes = row.m_rootNode ?? "";
            if (EngineObject.IsAlive(owner) && nodes != NoNode)
            {
                MyUtils.SetLayer(fx.Object, owner!.Object.Layer);
                var node = owner.GetNodeByName(nodes, null);
                fx.SetParent(node, keepWorld: true);
                Pose(fx, row, ScaleOf(row, owner));
                if (row.m_isFollowRoot == 2 && fx.Parent is { } followed) Follow(fx, followed);
                if (!(row.m_isFollowRoot == 1 && node != null)) fx.SetParent(EffectRoot, keepWorld: true);
                if (node != null) MyUtils.SetLayerAndRestoreHUDLayer(fx.Object, node.Object.Layer, null);
            }
            else PlaceInWorld(fx, row, position, direction);
            if (result != null)
            {
                result.Clear();
                result.Add(fx);
            }
            Spawned(row.m_Id, fx, pool);
            callback?.Invoke(fx);
            if (dead != -1) RemoveLater(fx, pool, dead, requested);
        });
    }

    /// <summary>Whether a bullet row flies along a trace: its trace field is neither empty nor "0".</summary>
    public static bool IsBulletNeedPath(uint effectId) =>
        effectId != 0 && Records(effectId) is { } row && !string.IsNullOrEmpty(row.m_bulletTrace) && row.m_bulletTrace != "0";

    /// <summary>The trace names of a bullet row, split at ';' (empty parts kept); null for id 0 or a missing row.</summary>
    public static string[]? GetBulletEffects(uint effectId) =>
        effectId == 0 || Records(effectId) is not { } row ? null : (row.m_bulletTrace ?? "").Split(';');

    /// <summary>
    /// An effect id given as decimal text. Anything but a plain unsigned decimal number is logged and read as no
    /// id: a table or script text that is not a number spawns nothing.
    /// </summary>
    public static bool TryParseId(string? text, out uint id)
    {
        id = 0;
        if (string.IsNullOrEmpty(text)) return false;
        // Digits only: the number parser lets signs, spaces and trailing nulls through, which an id must not carry.
        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c))
            {
                Log.Error($"effect: the id \"{Printable(text)}\" is not a number; nothing spawned");
                return false;
            }
        }
        if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id)) return true;
        Log.Error($"effect: the id \"{Printable(text)}\" is out of range; nothing spawned");
        return false;
    }

    /// <summary>An effect id given as decimal text; 0 (no effect) for anything but a plain unsigned number.</summary>
    public static uint ParseFxId(string? text) => TryParseId(text, out uint id) ? id : 0;

    /// <summary>The values of a row's position or rotation, padded with 0 to three (a short row is a content fault, logged).</summary>
    public static Vector3 Vector3Of(float[]? values, uint effectId, string field)
    {
        var v = values ?? s_zero3;
        if (v.Length < 3) Log.Warning($"effect: row {effectId} has {v.Length} of 3 values in {field}; the rest are 0");
        return new Vector3(v.Length > 0 ? v[0] : 0, v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0);
    }

    /// <summary>
    /// The uniform scale of an attached effect whose row scales by the owner's model: the model's base scale times
    /// the model root's x scale, at most the model's maximum, over that x scale.
    /// </summary>
    public static float ScaleByModel(float baseScale, float maxScale, float modelScale)
    {
        if (modelScale == 0 || !float.IsFinite(modelScale)) return baseScale;
        return Math.Min(baseScale * modelScale, maxScale) / modelScale;
    }

    /// <summary>Gives a spawned effect back to the pool of the type it came from.</summary>
    public void Release(Transform? fx, PoolType poolType)
    {
        if (fx == null || !EngineObject.IsAlive(fx.Object)) return;
        Despawned(fx, "released");
        Releaser(fx, poolType);
    }

    /// <summary>Gives every live effect of a list back to the pool of the type they came from and empties the list.</summary>
    public void ReleaseAll(List<Transform> effects, PoolType poolType)
    {
        foreach (var fx in effects) Release(fx, poolType);
        effects.Clear();
    }

    private static bool HasTemplate(fx_fx row)
    {
        if (string.IsNullOrEmpty(row.m_fileName))
        {
            Log.Warning($"effect: row {row.m_Id} names no template");
            return false;
        }
        // The path comes from a table: only a plain path inside the resource root is loaded.
        if (AssetPath.Validate(row.m_fileName, out var why)) return true;
        Log.Error($"effect: row {row.m_Id} names the template \"{Printable(row.m_fileName)}\" ({why}); nothing spawned");
        return false;
    }

    // The pool's load runs on the global routine host, so a caller that stops its own routine does not stop it.
    private static IEnumerator RunSpawn(string path, PoolType pool, Action<Transform> placed)
    {
        var load = GlobalRoutineHost.StartRoutine(SpawnerAsync(path, pool, fx =>
        {
            if (fx != null && EngineObject.IsAlive(fx.Object)) placed(fx);
        }));
        while (load is { IsRunning: true }) yield return null;
    }

    private void PlaceById(Transform fx, fx_fx row, Vector3 position, Vector3 direction, ViewEntity? owner, bool ownerAtRequest,
        PoolType pool, List<Transform>? result, Action<List<Transform>>? callback, float deadTime, double requested)
    {
        if (ownerAtRequest && !EngineObject.IsAlive(owner))
        {
            Give(fx, pool, "its owner went away during the load");
            return;
        }
        float dead = deadTime == 0 ? row.m_deadTime : deadTime;
        List<Transform> list;
        string nodeText = row.m_rootNode ?? "";
        if (owner != null && nodeText != NoNode)
        {
            MyUtils.SetLayer(fx.Object, owner.Object.Layer);
            var nodes = NodesOf(owner, nodeText);
            if (nodes.Count == 0)
            {
                Give(fx, pool, $"{owner.Object.Name} has none of the nodes \"{nodeText}\"");
                return;
            }
            list = ResultList(result, fx);
            fx.SetParent(nodes[0], keepWorld: false);
            Pose(fx, row, ScaleOf(row, owner));
            if (row.m_ifFollowCasterRotation == 1) fx.EulerAngles = direction;
            if (row.m_isFollowRoot == 2 && fx.Parent is { } followed) Follow(fx, followed);
            if (row.m_isFollowRoot != 1) fx.SetParent(EffectRoot, keepWorld: true);
            MyUtils.SetLayerAndRestoreHUDLayer(fx.Object, nodes[0].Object.Layer, null);
            for (int i = 1; i < nodes.Count; i++)
            {
                var copy = pool != PoolType.NoPool
                    ? Spawner(row.m_fileName!, nodes[i].Position, nodes[i].Rotation, pool)
                    : MyUtils.Instantiate(fx.Object, nodes[i])?.Transform;
                if (copy == null) continue;
                copy.SetParent(nodes[i], keepWorld: false);
                copy.LocalPosition = fx.LocalPosition;
                copy.LocalEulerAngles = fx.LocalEulerAngles;
                copy.LocalScale = fx.LocalScale;
                list.Add(copy);
            }
            nodes.Clear();
        }
        else
        {
            PlaceInWorld(fx, row, position, direction);
            list = ResultList(result, fx);
        }
        foreach (var t in list) Spawned(row.m_Id, t, pool);
        callback?.Invoke(list);
        if (dead != -1)
            foreach (var t in list) RemoveLater(t, pool, dead, requested);
    }

    // The caller's result list is the list handed back, so a spawn given one allocates none of its own.
    private static List<Transform> ResultList(List<Transform>? result, Transform first)
    {
        var list = result ?? new List<Transform>(1);
        list.Clear();
        list.Add(first);
        return list;
    }

    // The node names of a row's node text, split once per text.
    private static readonly Dictionary<string, string[]> s_nodeNames = new(StringComparer.Ordinal);

    // The nodes found, into a shared list that is read before any callback runs; a spawn placed while another is
    // still reading it (a copy's own start spawning) takes a list of its own.
    private static readonly List<Transform> s_nodes = new(4);

    private static List<Transform> NodesOf(ViewEntity owner, string nodeText)
    {
        if (!s_nodeNames.TryGetValue(nodeText, out var names)) s_nodeNames[nodeText] = names = nodeText.Split(',');
        var found = s_nodes.Count == 0 ? s_nodes : new List<Transform>(names.Length);
        found.Clear();
        foreach (var name in names)
            if (owner.GetNodeByName(name, null) is { } node) found.Add(node);
        return found;
    }

    private static void Pose(Transform fx, fx_fx row, float scale)
    {
        fx.LocalPosition = Vector3Of(row.m_localPosition, row.m_Id, nameof(fx_fx.m_localPosition));
        fx.LocalEulerAngles = Vector3Of(row.m_localRotation, row.m_Id, nameof(fx_fx.m_localRotation));
        fx.LocalScale = new Vector3(scale);
    }

    private void PlaceInWorld(Transform fx, fx_fx row, Vector3 position, Vector3 direction)
    {
        fx.SetParent(EffectRoot, keepWorld: true);
        fx.LocalScale = new Vector3(row.m_scale);
        fx.Position = position;
        fx.EulerAngles = direction;
    }

    private static void Follow(Transform fx, Transform target)
    {
        var follow = fx.Object.Get<FollowTarget>() ?? fx.Object.Add<FollowTarget>();
        follow.Init(target);
    }

    private static float ScaleOf(fx_fx row, ViewEntity owner)
    {
        if (row.m_scaleByModel != 1) return row.m_scale;
        var (baseScale, maxScale) = ModelFxScale(owner);
        float m = owner.m_trans != null && EngineObject.IsAlive(owner.m_trans) ? owner.m_trans.LocalScale.X : 1;
        return ScaleByModel(baseScale, maxScale, m);
    }

    // The common base and maximum, replaced by those of the owner's model when its model row has them.
    private static (float baseScale, float maxScale) ModelFxScale(ViewEntity owner)
    {
        float b = 1, max = 1;
        try
        {
            if (ConfigDataMP.GetmodelRes_set() is { } set)
            {
                b = set.GetfloatVal(modelRes_set.float_fxScaleBase_common);
                max = set.GetfloatVal(modelRes_set.float_fxScaleMax_common);
            }
            int templet = owner switch
            {
                ViewMonster m => m.templetID,
                ViewNPCBase n => n.templetID,
                ViewPet p => p.m_entity?.petId ?? 0,
                _ => 0,
            };
            if (templet <= 0) return (b, max);
            string? model = ConfigDataMP.creep_bases?.Getcreep_base((uint)templet) is (var creep, true)
                ? creep.m_resource
                : ConfigDataMP.petData_petDatas?.GetpetData_petData((uint)templet) is (var pet, true) ? pet.m_resource : null;
            if (!string.IsNullOrEmpty(model) && ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(model) is (var res, true))
                return (res.m_fxScaleBase, res.m_fxScaleMax);
        }
        catch (ConfigTableUnavailableException)
        {
        }
        return (b, max);
    }

    private static void RemoveLater(Transform fx, PoolType pool, float deadTime, double requested)
    {
        float remaining = (float)(deadTime - (GameTime.RealSinceStartup - requested));
        if (remaining <= 0)
        {
            Despawned(fx, "its life is over");
            Releaser(fx, pool);
        }
        else DelayedReleaser(fx, pool, remaining);
    }

    // The timed removal applies to the use it was asked for: an instance given back and spawned again meanwhile
    // carries a newer stamp and stays. The effect id is kept for the log of its removal.
    private sealed class Use
    {
        public int Stamp;
        public uint Id;
    }

    private static readonly ConditionalWeakTable<Transform, Use> s_uses = new();

    private static int StampOf(Transform fx) => s_uses.TryGetValue(fx, out var use) ? use.Stamp : 0;

    private static void DefaultDelayedRelease(Transform fx, PoolType pool, float seconds) =>
        GlobalRoutineHost.StartRoutine(ReleaseAfter(fx, pool, seconds, StampOf(fx)));

    private static IEnumerator ReleaseAfter(Transform fx, PoolType pool, float seconds, int stamp)
    {
        yield return Wait.Seconds(seconds);
        if (fx == null || !EngineObject.IsAlive(fx.Object) || StampOf(fx) != stamp) yield break;
        Despawned(fx, "its life is over");
        Releaser(fx, pool);
    }

    private static void Give(Transform fx, PoolType pool, string why)
    {
        s_uses.GetOrCreateValue(fx).Stamp++;
        if (LogSpawns) Log.Info($"effect: refused {fx.Object.Name}: {why}");
        Releaser(fx, pool);
    }

    private static void Spawned(uint id, Transform fx, PoolType pool)
    {
        var use = s_uses.GetOrCreateValue(fx);
        use.Stamp++;
        use.Id = id;
        if (LogSpawns) Log.Info($"effect: spawned {id} {fx.Object.Name} under {fx.Parent?.Object.Name ?? "the scene"} from pool {pool}");
    }

    private static void Despawned(Transform fx, string why)
    {
        var use = s_uses.GetOrCreateValue(fx);
        use.Stamp++;
        if (LogSpawns) Log.Info($"effect: despawned {use.Id} {fx.Object.Name}: {why}");
    }

    /// <summary>Whether each spawn and removal is logged ("effect: spawned …", "effect: despawned …"); the benchmarks switch it off.</summary>
    public static bool LogSpawns { get; set; } = true;

    private static string Printable(string text) => text.Length > 32 ? text[..32] + "…" : text.Replace('\0', '?');
}

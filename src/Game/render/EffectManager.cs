using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Render;

/// <summary>
/// Spawns the effects of the "fx_fx" rows from the object pools and returns each to its pool when its life ends.
/// Live effects are counted by type for the effect budget.
/// </summary>
public sealed class EffectManager : Behaviour
{
    /// <summary>Live effects of one type beyond which no more are spawned.</summary>
    public const int MaxLivePerType = 64;

    private static EffectManager? s_instance;

    private readonly List<(Transform fx, double end, ObjectPoolManager.PoolType pool)> m_live = new();

    /// <summary>Where effect rows come from; tests give their own rows.</summary>
    public static Func<uint, fx_fx?> Records { get; set; } = DefaultRecord;

    /// <summary>Makes an instance of an effect's template; by default from the object pool of the given type.</summary>
    public static Func<string, Vector3, Quaternion, ObjectPoolManager.PoolType, Transform?> Spawner { get; set; } = DefaultSpawn;

    /// <summary>Gives a finished effect back; by default to its object pool.</summary>
    public static Action<Transform, ObjectPoolManager.PoolType> Releaser { get; set; } = DefaultRelease;

    public static EffectManager Instance
    {
        get
        {
            if (EngineObject.IsAlive(s_instance)) return s_instance!;
            var go = new SceneObject("EffectManager");
            go.KeepAcrossLoads();
            s_instance = go.Add<EffectManager>();
            return s_instance;
        }
    }

    internal static void ResetForTests()
    {
        Records = DefaultRecord;
        Spawner = DefaultSpawn;
        Releaser = DefaultRelease;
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

    private static Transform? DefaultSpawn(string path, Vector3 pos, Quaternion rot, ObjectPoolManager.PoolType pool) =>
        ObjectPoolManager.Instance.SpawnSync(path, pos, rot, null, pool);

    private static void DefaultRelease(Transform fx, ObjectPoolManager.PoolType pool) => ObjectPoolManager.Instance.Despawn(fx, pool);

    /// <summary>The live effects of a type.</summary>
    public int LiveCount(GlobalConst.FXType type)
    {
        int n = 0;
        foreach (var (fx, _, _) in m_live)
            if (EngineObject.IsAlive(fx.Object) && fx.Object.Get<FxInfo>() is { } info && info.fxType == type) n++;
        return n;
    }

    public bool IsFxCountOver(GlobalConst.FXType type) => LiveCount(type) >= MaxLivePerType;

    /// <summary>
    /// Spawns an effect row at a point: a life time above 0 overrides the row's own; a row without a life time, a
    /// missing row or template gives nothing. The callback gets the spawned transforms (on this call).
    /// </summary>
    public void CreateFxByIDAsync(uint fxId, Vector3 pos, Quaternion rot, EngineObject? owner, float lifeTime,
        Action<List<Transform>>? done, ObjectPoolManager.PoolType pool = ObjectPoolManager.PoolType.Particle)
    {
        if (CreateFxByID(fxId, pos, rot, owner, lifeTime, pool) is { } fx) done?.Invoke([fx]);
    }

    /// <summary>
    /// As <see cref="CreateFxByIDAsync"/>, giving the spawned effect back instead of a list: the hot paths (hit
    /// effects, many a frame) spawn without a callback or a list of their own.
    /// </summary>
    public Transform? CreateFxByID(uint fxId, Vector3 pos, Quaternion rot, EngineObject? owner, float lifeTime,
        ObjectPoolManager.PoolType pool = ObjectPoolManager.PoolType.Particle)
    {
        if (fxId == 0) return null;
        var row = Records(fxId);
        if (row == null)
        {
            Log.Warning($"effects: no effect row {fxId}");
            return null;
        }
        if (string.IsNullOrEmpty(row.m_fileName))
        {
            Log.Warning($"effects: effect row {fxId} names no template");
            return null;
        }
        float life = lifeTime > 0 ? lifeTime : row.m_deadTime;
        var fx = Spawner(row.m_fileName, pos, rot, pool);
        if (fx == null) return null;
        FxInfo.SetFxInfo(fx, GlobalConst.FXType.None, fxId, owner, null, row.m_fileName);
        if (life > 0) m_live.Add((fx, GameTime.Elapsed + life, pool));
        return fx;
    }

    /// <summary>As <see cref="CreateFxByIDAsync"/> with an explicit pool; the result list, when given, is refilled first.</summary>
    public void CreateFxByIDAsyncOfPoolType(uint fxId, Vector3 pos, Quaternion rot, EngineObject? owner, ObjectPoolManager.PoolType pool,
        List<Transform>? result, Action<List<Transform>>? done, float deadTime)
    {
        if (CreateFxByID(fxId, pos, rot, owner, deadTime, pool) is not { } fx) return;
        List<Transform> list = [fx];
        if (result != null)
        {
            result.Clear();
            result.AddRange(list);
        }
        done?.Invoke(list);
    }

    /// <summary>
    /// Spawns the effect of an id given as decimal text under <paramref name="parent"/> (taking its layer), or
    /// under the scene's "EffectRoot" without one, scaled by its row, at <paramref name="pos"/> with the Euler
    /// angles <paramref name="dir"/>; it goes back to its pool after the row's dead time unless that is -1. An id
    /// that is not a number, a missing row or template, or a parent already gone gives nothing.
    /// </summary>
    public void CreateFxTranByIDAsyncOfPoolType(string? effectID, Vector3 pos, Vector3 dir, Transform? parent,
        ObjectPoolManager.PoolType poolType, Action<Transform>? cb)
    {
        uint id = ParseFxId(effectID);
        if (id == 0) return;
        if (parent is not null && !EngineObject.IsAlive(parent)) return;
        var row = Records(id);
        if (row == null || string.IsNullOrEmpty(row.m_fileName))
        {
            Log.Warning($"effects: no effect template for {id}");
            return;
        }
        var fx = Spawner(row.m_fileName, pos, Quaternion.Identity, poolType);
        if (fx == null) return;
        FxInfo.SetFxInfo(fx, GlobalConst.FXType.None, id, null, null, row.m_fileName);
        var under = parent ?? SceneObject.FindByName(Game.World.GameSceneManager.EffectRootName)?.Transform;
        fx.SetParent(under, false);
        if (parent != null) SetLayer(fx.Object, parent.Object.Layer);
        if (row.m_scale > 0) fx.LocalScale = new Vector3(row.m_scale);
        fx.Position = pos;
        fx.EulerAngles = dir;
        if (row.m_deadTime != -1) m_live.Add((fx, GameTime.Elapsed + Math.Max(0, row.m_deadTime), poolType));
        cb?.Invoke(fx);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.Object, layer);
    }

    /// <summary>
    /// A capture effect named by its id as decimal text: a dead time of -1 takes the row's own life time. Text that
    /// is not a positive number gives nothing.
    /// </summary>
    public void CreateCatchFxByIDAsync(string? fxId, Vector3 pos, Quaternion rot, EngineObject? owner, float deadTime,
        List<Transform>? result, Action<Transform>? done, ObjectPoolManager.PoolType pool = ObjectPoolManager.PoolType.Particle)
    {
        uint id = ParseFxId(fxId);
        if (id == 0) return;
        if (CreateFxByID(id, pos, rot, owner, deadTime == -1 ? 0 : deadTime, pool) is not { } fx) return;
        if (result != null)
        {
            result.Clear();
            result.Add(fx);
        }
        done?.Invoke(fx);
    }

    /// <summary>An effect id given as decimal text; 0 (no effect) for anything but a plain unsigned number.</summary>
    public static uint ParseFxId(string? text)
    {
        // Digits only: the number parser lets trailing nulls through, which a table text must not carry.
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit)) return 0;
        return uint.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>Whether a bullet row flies along a trace: its trace field is neither empty nor "0".</summary>
    public static bool IsBulletNeedPath(uint fxId) =>
        fxId != 0 && Records(fxId) is { } row && !string.IsNullOrEmpty(row.m_bulletTrace) && row.m_bulletTrace != "0";

    /// <summary>The trace names of a bullet row, split at ';' (empty parts kept); null for id 0 or a missing row.</summary>
    public static string[]? GetBulletEffects(uint fxId) =>
        fxId == 0 || Records(fxId) is not { } row ? null : (row.m_bulletTrace ?? "").Split(';');

    /// <summary>Returns an effect to its pool now.</summary>
    public void Release(Transform? fx)
    {
        if (fx == null) return;
        int i = m_live.FindIndex(e => ReferenceEquals(e.fx, fx));
        var pool = i >= 0 ? m_live[i].pool : ObjectPoolManager.PoolType.Particle;
        if (i >= 0) m_live.RemoveAt(i);
        if (EngineObject.IsAlive(fx.Object)) Releaser(fx, pool);
    }

    /// <summary>Returns every live effect of a list to its pool and empties the list.</summary>
    public void ReleaseAll(List<Transform> effects)
    {
        foreach (var fx in effects)
            if (EngineObject.IsAlive(fx)) Release(fx);
        effects.Clear();
    }

    protected override void OnUpdate()
    {
        double now = GameTime.Elapsed;
        for (int i = m_live.Count - 1; i >= 0; i--)
        {
            var (fx, end, pool) = m_live[i];
            if (!EngineObject.IsAlive(fx.Object)) { m_live.RemoveAt(i); continue; }
            if (now < end) continue;
            m_live.RemoveAt(i);
            Releaser(fx, pool);
        }
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// The effects of skills: on the caster, at the target, while channelling, and the bullets, chains and links that fly
// or stretch from the caster to its targets.
public partial class ViewEntity
{
    private const float ChainLinkSpacing = 0.1f;

    /// <summary>The node a bullet, chain or link aims at: the skill's named node, the hit point, or the root.</summary>
    public Transform? GetTargetPointTrans(uint skillId, ViewEntity? target)
    {
        if (!IsAlive(target)) return null;
        var node = IsAlive(target!.m_hitPoint) ? target.m_hitPoint! : target.Transform;
        if (SkillRecord(skillId)?.m_bulletFxTarget is { Length: > 0 } name && target.GetNodeByName(name, null) is { } named) node = named;
        return node;
    }

    // Both gates of a skill effect: the caster's effects are shown and the level's effect budget is not used up.
    private bool CanShowSkillFx(GlobalConst.FXType type, ViewEntity? target = null) =>
        DataUserInfoManager.Instance.SkillFxVisiable(this) && !IsFxBudgetOver(type, target);

    /// <summary>Whether the level's budget of live effects refuses a new effect of this view on the target.</summary>
    public bool IsFxBudgetOver(GlobalConst.FXType type, ViewEntity? target) =>
        ViewEntityManager.Instance is { } views && views.IsFxWholeCountOver(this, target, type);

    /// <summary>Runs an effect spawn of the effect manager on the global routine host.</summary>
    public static void RunFx(IEnumerator spawn) => GlobalRoutineHost.StartRoutine(spawn);

    public void AddAttackEffect(uint skillId)
    {
        uint fx = SkillRecord(skillId)?.m_attackFX ?? 0;
        if (fx == 0 || !CanShowSkillFx(GlobalConst.FXType.Attack)) return;
        RunFx(EffectManager.Instance.CreateFxByIDAsync(fx, Transform.Position, Transform.EulerAngles, this, null, list =>
        {
            foreach (var t in list) PlayEffect(t);
            Mark(list, GlobalConst.FXType.Attack, fx, null);
        }, 0));
    }

    /// <summary>Plays an effect's emitters at speed 1 and runs its animators at speed 1.</summary>
    public static void PlayEffect(Transform fx)
    {
        if (!IsAlive(fx.Object)) return;
        if (fx.Object.FindInTree<ParticleSystem>(includeInactive: true) is { } root) root.Play(1);
        foreach (var a in fx.Object.FindAllInTree<Animator>(includeInactive: true)) a.Speed = 1;
    }

    /// <summary>The hit-area effect, placed by the skill's region and spawned after its target delay.</summary>
    public void AddTargetEffect(uint skillId, ViewEntity? target, List<float>? skillParams, List<Transform>? collect)
    {
        var record = SkillRecord(skillId);
        uint fx = record?.m_targetFX ?? 0;
        if (fx == 0 || !CanShowSkillFx(GlobalConst.FXType.Attack)) return;
        float range = record!.m_range == 0 ? 1 : record.m_range;
        if (!IsAlive(target)) target = null;
        Vector3 pos = Transform.Position;
        switch (ClientSkill.GetAttackRegionType(skillId))
        {
            case AttackRegionType.none or AttackRegionType.plunderBoss:
                pos = target != null ? target.Transform.Position : GroundBelow(WithHeight(Transform.Position + Transform.Forward * range, 1000));
                break;
            case AttackRegionType.circle when skillParams is { Count: >= 4 } p:
                pos = GroundBelow(WithHeight(Transform.Position + new Vector3(p[0], p[1], p[2]) * p[3] * range, 1000));
                break;
        }
        var rot = Transform.Rotation;
        if (target != null)
        {
            var look = Transform.Position - target.Transform.Position;
            if (ClientSkill.GetAttackRegionType(skillId) == AttackRegionType.plunderBoss) look.Y = 0;
            if (look.LengthSquared() > 1e-8f) rot = LookRotation(look);
        }
        void Spawn()
        {
            if (!IsAlive(this) || !Enabled || !Object.ActiveInTree) return;
            RunFx(EffectManager.Instance.CreateFxByIDAsync(fx, pos, Rotations.ToEuler(rot), this, null, list =>
            {
                collect?.AddRange(list);
                Mark(list, GlobalConst.FXType.Attack, fx, target);
                foreach (var t in list) PlayEffect(t);
                if (list.Count > 0) PlaySkillSoundOn(list[0], record.m_targetSE);
            }, 0));
        }
        if (record.m_targetFxDelay > 0 && TimerManager.Instance is { } timers) timers.RegistLoopTimer(this, record.m_targetFxDelay, 0, 1, _ => Spawn(), null);
        else Spawn();
    }

    /// <summary>The effect of a cast or channel: shown once the state's "start_" clip has played, while the state still runs.</summary>
    public void AddChannelEffect(uint skillId, List<Transform>? collect, State? state)
    {
        uint fx = SkillRecord(skillId)?.m_channelFx ?? 0;
        if (fx == 0 || collect == null || !CanShowSkillFx(GlobalConst.FXType.Channel)) return;
        collect.Clear();
        if (!Object.ActiveInTree) return;
        RunFx(EffectManager.Instance.CreateFxByIDAsync(fx, Transform.Position, Transform.EulerAngles, this, null, list =>
        {
            if (!IsAlive(this) || !Object.ActiveInTree) return;
            Mark(list, GlobalConst.FXType.Channel, fx, null);
            StartRoutine(ChannelEffectShow(list, collect, state));
        }, 0));
    }

    private IEnumerator ChannelEffectShow(List<Transform> list, List<Transform> collect, State? state)
    {
        foreach (var t in list) t.Object.Activate(false);
        float wait = 0;
        if (Animator is { } ani)
            foreach (var c in ani.Clips)
                if (IsAlive(c) && c.Name.StartsWith("start_", StringComparison.Ordinal)) { wait = c.Length; break; }
        if (wait > 0) yield return Wait.Seconds(wait);
        bool current = state != null && ReferenceEquals(m_characterAI?.GetCurrentState(), state);
        foreach (var t in list)
        {
            if (!IsAlive(t.Object)) continue;
            if (current)
            {
                t.Object.Activate(true);
                collect.Add(t);
            }
            else EffectManager.Instance.Release(t, FxPoolType);
        }
    }

    public void AddBulletEffect(uint skillId, ViewEntity? target)
    {
        if (target == null || ReferenceEquals(target, this) || !IsAlive(target)) return;
        if ((SkillRecord(skillId)?.m_bulletFx ?? 0) == 0 || !Object.ActiveInTree) return;
        StartRoutine(BulletRoutine(skillId, SkillRecord(skillId)!.m_bulletFx, target, Vector3.Zero));
    }

    public void AddBulletEffect(uint skillId, Vector3 point)
    {
        if ((SkillRecord(skillId)?.m_bulletFx ?? 0) == 0 || !Object.ActiveInTree) return;
        StartRoutine(BulletRoutine(skillId, SkillRecord(skillId)!.m_bulletFx, null, point));
    }

    /// <summary>
    /// A bullet's flight time over <paramref name="distance"/>: the skill's fly time is the time for the reference
    /// distance, and the row's time scale says how much of it grows with the distance (below 0.1 counts as 1).
    /// </summary>
    public static float BulletFlyTime(float flyTime, float timeScale, float distance, float referenceDistance)
    {
        float s = Math.Abs(timeScale) < 0.1f ? 1 : timeScale;
        if (referenceDistance == 0) referenceDistance = 1;
        return flyTime * (1 - s + s * distance / referenceDistance);
    }

    /// <summary>The distance at which a skill's bullet flies its configured time.</summary>
    public static float BulletReferenceDistance(uint skillId)
    {
        if (ClientSkill.HasTag(skillId, SkillTag.Catch))
            return ConfigDataMP.Getspeel_set()?.GetfloatVal(speel_set.float_catchDistance) is > 0 and var d ? d : 1;
        float range = SkillRecord(skillId)?.m_range ?? 0;
        return Math.Abs(range) < 0.1f ? 1 : range;
    }

    private IEnumerator BulletRoutine(uint skillId, uint fx, ViewEntity? target, Vector3 point)
    {
        if (IsFxBudgetOver(GlobalConst.FXType.Bullet, target) || !Object.ActiveInTree) yield break;
        var node = GetTargetPointTrans(skillId, target);
        var aim = node != null ? node.Position : point;
        float flyTime = BulletFlyTime(ClientSkill.GetSkillBulletFxFlyTime(skillId), EffectManager.Records(fx)?.m_bulletTimeScale ?? 1,
            Vector3.Distance(Transform.Position, aim), BulletReferenceDistance(skillId));
        if (flyTime <= 0) yield break;
        Transform? bullet = null;
        var start = Transform.Position + Vector3.UnitY;
        // The bullet leaves from above the caster's feet, placed in the world, from the caster's effect pool.
        yield return EffectManager.Instance.CreateFxByIDAsyncOfPoolType(fx, start, Transform.EulerAngles, null, FxPoolType, null,
            list => bullet = list.Count > 0 ? list[0] : null, flyTime + ClientSkill.GetSkillBulletFxTrailDelayDestroyTime(skillId));
        if (bullet == null || !IsAlive(bullet.Object)) yield break;
        FxInfo.SetFxInfo(bullet, GlobalConst.FXType.Bullet, fx, this, target);
        MyUtils.SetLayer(bullet.Object, 1);
        if (SkillRecord(skillId)?.m_bulletSE is > 0 and var whistle)
            (bullet.Object.Get<Audio.FmodEntityBehaviour>() ?? bullet.Object.Add<Audio.FmodEntityBehaviour>()).SetSoundFxParams(whistle, null, isPlayer);
        var trails = bullet.Object.FindAllInTree<TrailRenderer>(includeInactive: true);
        foreach (var trail in trails) trail.Enabled = true;
        LastBulletFlyTime = flyTime;
        var row = EffectManager.Records(fx);
        var trace = StartBulletMover(bullet, fx, row, node, aim, flyTime);
        for (float t = 0; t < flyTime;)
        {
            yield return null;
            if (!IsAlive(bullet.Object)) break;
            t += GameTime.Delta;
        }
        float trailDelay = ClientSkill.GetSkillBulletFxTrailDelayDestroyTime(skillId);
        if (trailDelay > 0 && trails.Count > 0) yield return Wait.Seconds(trailDelay);
        if (trace != null && IsAlive(trace.Object)) EffectManager.Releaser(trace, ObjectPoolManager.PoolType.Particle);
        if (!IsAlive(bullet.Object)) yield break;
        foreach (var trail in trails)
        {
            if (!IsAlive(trail)) continue;
            trail.Clear();
            trail.Enabled = false;
        }
    }

    /// <summary>
    /// Sets a spawned bullet on its way: an ordinary bullet flies to the target's node (or the point) with its
    /// tracer; a bullet with a trace path rides the child "bulletpos" of a trace made at the target point, pinned
    /// there, stretched over the distance and played in the flight time. Returns the trace, if one was made.
    /// </summary>
    private Transform? StartBulletMover(Transform bullet, uint fx, fx_fx? row, Transform? node, Vector3 aim, float flyTime)
    {
        string? traceName = EffectManager.IsBulletNeedPath(fx) ? PickBulletTrace(EffectManager.GetBulletEffects(fx)) : null;
        Transform? trace = null;
        if (traceName != null)
        {
            var from = bullet.Position;
            var dir = aim - from;
            var rot = dir.LengthSquared() > 1e-8f ? Rotations.LookRotation(Vector3.Normalize(-dir)) : Quaternion.Identity;
            trace = EffectManager.Spawner(BulletTracePath(traceName, row!.m_fileName), aim, rot, ObjectPoolManager.PoolType.Particle);
        }
        var bulletPos = trace?.FindPath("bulletpos");
        if (trace == null || bulletPos == null)
        {
            if (trace != null)
            {
                Log.Warning($"effects: the bullet trace \"{traceName}\" has no \"bulletpos\"; the bullet flies straight");
                EffectManager.Releaser(trace, ObjectPoolManager.PoolType.Particle);
                trace = null;
            }
            var tracer = bullet.Object.Get<Tracer>() ?? bullet.Object.Add<Tracer>();
            if (node != null) tracer.Init(flyTime, node);
            else tracer.Init(flyTime, aim);
            return null;
        }
        float distance = Vector3.Distance(bullet.Position, aim);
        trace.LocalScale = BulletTraceScale(row!, distance);
        var pin = trace.Object.Get<Tracer>() ?? trace.Object.Add<Tracer>();
        if (node != null) pin.InitForTraceTemplate(node);
        else pin.InitForTraceTemplate(aim);
        float traceTime = row!.m_traceTime == 0 ? 1 : row.m_traceTime;
        foreach (var animator in trace.Object.FindAllInTree<Animator>(includeInactive: true)) animator.Speed = traceTime / flyTime;
        foreach (var clip in trace.Object.FindAllInTree<ClipPlayer>(includeInactive: true)) clip.Speed = traceTime / flyTime;
        (bullet.Object.Get<TrackControlledBullet>() ?? bullet.Object.Add<TrackControlledBullet>()).Init(bulletPos);
        return trace;
    }

    /// <summary>A trace named without a folder is a template beside the bullet's own.</summary>
    public static string BulletTracePath(string name, string? bulletPath)
    {
        if (name.Contains('/', StringComparison.Ordinal)) return name;
        int slash = bulletPath?.LastIndexOf('/') ?? -1;
        return (slash >= 0 ? bulletPath![..(slash + 1)] : "") + name + ".tmpl";
    }

    /// <summary>One of the trace names at random (uniform); an empty name picked means no trace.</summary>
    public static string? PickBulletTrace(string[]? names)
    {
        if (names is not { Length: > 0 }) return null;
        string name = names[Random.Shared.Next(names.Length)].Trim();
        return name.Length == 0 ? null : name;
    }

    /// <summary>One of a row's trace names at random; none for an empty list or "0".</summary>
    public static string? PickBulletTrace(string? list)
    {
        if (string.IsNullOrWhiteSpace(list) || list.Trim() == "0") return null;
        var names = list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return names.Length == 0 ? null : names[Random.Shared.Next(names.Length)];
    }

    /// <summary>
    /// A trace made for its row's distance (0 counts as 1), stretched to the real one: fully along its length, and
    /// by the row's clamped shares in width and height.
    /// </summary>
    public static Vector3 BulletTraceScale(fx_fx row, float distance)
    {
        float made = row.m_traceDistance == 0 ? 1 : row.m_traceDistance;
        float ratio = distance / made;
        float Share(float s) => 1 + (ratio - 1) * Math.Clamp(s, 0, 1);
        return new Vector3(Share(row.m_bulletTraceXScale), Share(row.m_bulletTraceYScale), ratio);
    }

    /// <summary>The fly time of the last bullet this view sent (for the display of landing effects and tests).</summary>
    public float LastBulletFlyTime { get; private set; }

    /// <summary>A link from the caster to a target for the fly time, or for the length of a channel.</summary>
    public void AddLinkEffect(uint skillId, ViewEntity? target)
    {
        if (target == null || ReferenceEquals(target, this) || !IsAlive(target) || !Object.ActiveInTree) return;
        uint fx = SkillRecord(skillId)?.m_bulletFx ?? 0;
        if (fx == 0 || IsFxBudgetOver(GlobalConst.FXType.Link, target)) return;
        var end = GetTargetPointTrans(skillId, target);
        bool channel = ClientSkill.HasTag(skillId, SkillTag.Channel);
        float life = LinkLifeTime(skillId);
        RunFx(EffectManager.Instance.CreateFxByIDAsync(fx, Transform.Position + Vector3.UnitY, Transform.EulerAngles, this, null, list =>
        {
            foreach (var link in list)
            {
                link.Object.Activate(true);
                link.Object.Layer = 1;
                FxInfo.SetFxInfo(link, GlobalConst.FXType.Link, fx, this, target);
                if (end != null) StartLink(link, end);
                if (channel) m_characterAI?.m_channelState?.AddEffect(link);
                m_characterAI?.m_dieState?.AddEffect(link);
                PlaySkillSoundOn(link, SkillRecord(skillId)?.m_bulletSE ?? 0);
            }
        }, life));
    }

    /// <summary>
    /// A link lives the bullet fly time, a channel's link the channel's length less a second; a length of 0 or less
    /// (a channel of one short tick) falls back to the fly time, so the link is still seen.
    /// </summary>
    public static float LinkLifeTime(uint skillId)
    {
        float fly = ClientSkill.GetSkillBulletFxFlyTime(skillId);
        if (!ClientSkill.HasTag(skillId, SkillTag.Channel)) return fly;
        float life = ClientSkill.GetChannelInterval(skillId) * ClientSkill.GetChannelTimes(skillId) - 1.0f;
        return life > 0 ? life : fly;
    }

    /// <summary>A chain that jumps from the caster to each target in order, one link every 0.1 seconds.</summary>
    public void AddChainFx(uint skillId, IReadOnlyList<int> ids)
    {
        uint fx = SkillRecord(skillId)?.m_bulletFx ?? 0;
        if (fx == 0 || !Object.ActiveInTree) return;
        var views = new List<ViewEntity>();
        foreach (var id in ids)
            if (ViewEntityManager.Instance?.GetViewEntityByID(id) is { } v && IsAlive(v)) views.Add(v);
        if (views.Count > 0) StartRoutine(ChainRoutine(skillId, fx, views));
    }

    private IEnumerator ChainRoutine(uint skillId, uint fx, List<ViewEntity> views)
    {
        var player = ViewEntityManager.Instance?.Player;
        bool touchesPlayer = player != null && views.Exists(v => ReferenceEquals(v, player));
        if (!touchesPlayer && IsFxBudgetOver(GlobalConst.FXType.Chain, null)) yield break;
        float flyTime = ClientSkill.GetSkillBulletFxFlyTime(skillId);
        var from = Transform.Position + Vector3.UnitY;
        for (int i = 0; i < views.Count; i++)
        {
            if (i > 0) yield return Wait.Seconds(ChainLinkSpacing);
            var end = GetTargetPointTrans(skillId, views[i]);
            if (end == null) continue;
            var start = from;
            var target = views[i];
            RunFx(EffectManager.Instance.CreateFxByIDAsync(fx, start, Transform.EulerAngles, this, null, list =>
            {
                foreach (var link in list)
                {
                    FxInfo.SetFxInfo(link, GlobalConst.FXType.Chain, fx, this, target);
                    link.Position = start;
                    StartLink(link, end);
                    PlaySkillSoundOn(link, SkillRecord(skillId)?.m_bulletSE ?? 0);
                }
            }, flyTime));
            from = end.Position;
        }
    }

    /// <summary>Keeps a link effect stretched from where it stands to <paramref name="end"/> while it is shown.</summary>
    public static void StartLink(Transform link, Transform end)
    {
        if (!IsAlive(link.Object)) return;
        (link.Object.Get<BulletLink>() ?? link.Object.Add<BulletLink>()).StartLink(end);
    }

    // Puts a link at its start, facing its end, stretched along its length.
    protected static void Stretch(Transform link, Vector3 from, Vector3 to)
    {
        link.Position = from;
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return;
        link.Rotation = LookRotation(d);
        link.LocalScale = new Vector3(1, 1, d.Length());
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1, 1));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    private static Vector3 WithHeight(Vector3 p, float y) => new(p.X, y, p.Z);

    private void Mark(List<Transform> list, GlobalConst.FXType type, uint fx, ViewEntity? target)
    {
        foreach (var t in list) FxInfo.SetFxInfo(t, type, fx, this, target);
    }
}

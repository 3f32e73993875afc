using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Benchmarks;

/// <summary>
/// A fight frame: 100 hits of the player's skill spread over 50 monster views, each playing the hit reaction, the
/// flash, a pooled hit effect and the damage number event, then the frame step that retires finished effects.
/// Goal: nothing allocated once warm, the damage numbers' events and texts included. Beside it the effects alone
/// (100 hit effects and the step), which should allocate nothing once the pool is warm.
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmarks
{
    private const float Dt = 1 / 30f;
    private const uint Strike = 1, HitFx = 600;
    private const int Hits = 100;
    private HeadlessHost? m_host;
    private ViewEntityManager? m_manager;
    private ViewAvatar? m_player;
    private ViewMonster[] m_views = [];
    private readonly Stack<Transform> m_pool = new();
    private Func<uint, skill_skill?>? m_oldRecords;

    [Params(50)]
    public int Views;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        GameTime.FixedDelta = Dt;
        // The sample tables give the damage numbers' formats and the hit animation interval.
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(Path.Combine(WorldWalk.RepositoryRoot(), "content", "configs", "mp") + "/", null, "", "chs");
        m_manager = new ViewEntityManager();
        ViewEntityManager.Instance = m_manager;
        var strike = new skill_skill { m_Id = Strike, m_isSufferAction = 1, m_sufferFX = (int)HitFx, m_isBlink = 1 };
        var hit = new fx_fx { m_Id = HitFx, m_fileName = "fx/hit", m_rootNode = "none", m_scale = 1, m_deadTime = 0.5f };
        m_oldRecords = ClientSkill.Records;
        ClientSkill.Records = id => id == Strike ? strike : null;
        EffectManager.Records = id => id == HitFx ? hit : null;
        // The effect pool: a spawn takes a parked instance (a new one only while the pool warms up).
        EffectManager.Spawner = (path, pos, rot, _) =>
        {
            var fx = m_pool.Count > 0 ? m_pool.Pop() : new SceneObject(path).Transform;
            fx.Object.Activate(true);
            fx.Position = pos;
            fx.Rotation = rot;
            return fx;
        };
        EffectManager.SpawnerAsync = (path, pool, placed) => AtOnce(path, pool, placed);
        EffectManager.LogSpawns = false;
        EffectManager.Releaser = (fx, _) =>
        {
            fx.Object.Activate(false);
            m_pool.Push(fx);
        };

        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_id = 1;
        m_player.isPlayer = true;
        m_manager.Player = m_player;
        m_manager.Register(m_player);
        m_views = new ViewMonster[Views];
        for (int i = 0; i < Views; i++)
        {
            var obj = new SceneObject("monster" + i);
            obj.Transform.Position = new Vector3(i, 0, 2);
            var view = obj.Add<ViewMonster>();
            view.m_ani = Animated(obj, "idle01", "hurt01");
            view.m_aniShanbai = [Animated(new SceneObject("flash" + i), "idle01", "Ani_shanbai")];
            view.m_id = 1000 + i;
            var ai = new MonsterAI();
            ai.Init(view);
            view.m_characterAI = ai;
            ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
            m_manager.Register(view);
            m_views[i] = view;
        }
        for (int f = 0; f < 60; f++) FightFrame();
        for (int f = 0; f < 60; f++) EffectsFrame();
    }

    private static System.Collections.IEnumerator AtOnce(string path, ObjectPoolManager.PoolType pool, Action<Transform> placed)
    {
        if (EffectManager.Spawner(path, Vector3.Zero, Quaternion.Identity, pool) is { } fx) placed(fx);
        yield break;
    }

    private static Animator Animated(SceneObject obj, params string[] states)
    {
        var ani = obj.Add<Animator>();
        foreach (var n in states) ani.Clips.Add(new AnimationClip(n, 1, n == "idle01"));
        ani.Controller = new AnimatorController
        {
            Parameters = [],
            Layers = [new("Base", 1, states[0], states.Select(n => new AnimatorController.StateDef(n, "", "", 1, n == "idle01")).ToArray(), [])],
        };
        return ani;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntityManager.Instance = null;
        if (m_oldRecords != null) ClientSkill.Records = m_oldRecords;
        EffectManager.ResetForTests();
        EffectManager.LogSpawns = true;
        ConfigDataMP.ClearConfigs();
        m_host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FightFrame()
    {
        for (int i = 0; i < Hits; i++)
            m_views[i % m_views.Length].OnSkillDamage(m_player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        m_host!.Step(1, Dt);
    }

    [Benchmark]
    public void EffectsFrame()
    {
        for (int i = 0; i < Hits; i++)
            m_views[i % m_views.Length].PlayDamageEffet(m_player, (int)HitFx, Strike, DamageSourceType.DST_Skill);
        m_host!.Step(1, Dt);
    }
}

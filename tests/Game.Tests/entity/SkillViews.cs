using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Render;
using Game.Tests.Core;

namespace Game.Tests.Entity;

/// <summary>
/// A scene for skill tests: the player and monsters registered with a view manager, skill and effect rows of the
/// test's own, a timer service, and effects spawned as bare objects (counted as they arrive).
/// </summary>
internal sealed class SkillViews : IDisposable
{
    public const float Step = 1 / 30f;

    public readonly HeadlessHost Host = new();
    public readonly ConfigTableFixture Tables = new();
    public readonly Dictionary<uint, skill_skill> Skills = new();
    public readonly Dictionary<uint, fx_fx> Effects = new();
    public readonly List<(string path, Vector3 at)> Spawned = new();
    public readonly ViewEntityManager Manager = new();
    private readonly Func<uint, skill_skill?> m_oldRecords = ClientSkill.Records;

    public SkillViews()
    {
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        TestEntities.MainCamera();
        new SceneObject("timers").Add<TimerManager>();
        // A scene manager of this host, outside the open world, so that no other test's world decides what is loaded.
        m_scenes = new SceneObject("scenes");
        m_scenes.Add<Game.World.GameSceneManager>();
        ClientSkill.Records = id => Skills.GetValueOrDefault(id);
        EffectManager.Records = id => Effects.GetValueOrDefault(id);
        EffectManager.Spawner = (path, pos, rot, _) =>
        {
            Spawned.Add((path, pos));
            var fx = new SceneObject(path);
            fx.Transform.Position = pos;
            fx.Transform.Rotation = rot;
            return fx.Transform;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
        EffectManager.Releaser = (fx, _) => EngineObject.Destroy(fx.Object);
        ViewEntityManager.Instance = Manager;
    }

    private readonly SceneObject m_scenes;

    public void Dispose()
    {
        // The scene manager and the views listen on the shared bus until they are destroyed; left behind they would
        // answer the next test's events from this test's tables.
        EngineObject.Destroy(m_scenes);
        foreach (var view in Manager.GetAllViewEntities().Values.ToArray())
            if (EngineObject.IsAlive(view)) EngineObject.Destroy(view.Object);
        Host.Step();
        ViewEntityManager.Instance = null;
        ClientSkill.Records = m_oldRecords;
        EffectManager.ResetForTests();
        TimerManager.ResetForTests();
        Tables.Dispose();
        Host.Dispose();
    }

    /// <summary>The local player, registered as the manager's player.</summary>
    public WatchedAvatar Player(Vector3 at = default)
    {
        var p = MovePlayers.Make(local: true, at: at);
        p.m_id = 1;
        Manager.Player = p;
        Manager.Register(p);
        return p;
    }

    /// <summary>A monster on the humanoid animator with "hurt01", idle, registered under its id.</summary>
    public ViewMonster Monster(int id, Vector3 at)
    {
        var obj = new SceneObject("monster" + id);
        obj.Transform.Position = at;
        var view = obj.Add<ViewMonster>()!;
        view.m_ani = TestEntities.Humanoid(obj, "hurt01", "die01");
        view.m_id = id;
        view.m_entity = new Game.Net.EntityCommon { id = id, classType = ClassType.Monster }.InWorld();
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Manager.Register(view);
        return view;
    }

    public void Seconds(float s) => Host.Step((int)MathF.Round(s / Step), Step);

    /// <summary>Settings rows of const_const: floats and uints by key.</summary>
    public void Consts(Dictionary<string, float>? floats = null, Dictionary<string, uint>? uints = null) =>
        Tables.Write("const_const.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), uints ?? new(), new Dictionary<string, string>(),
            floats ?? new(), new Dictionary<string, long>(), null, null, null, null,
        });
}

using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Core;
using Game.Net;
using Game.Ui;
using MessagePack;
using Material = Engine.Material;
using Model = Engine.Model;

namespace Benchmarks;

/// <summary>
/// The monster views' own frame work, headless, without drawing: 500 views of the committed beast with their state
/// machines and animators running, each with a plate (a name and an HP bar, 25 hit a frame so the bars move), 100
/// of them in stone, in the soul look or dissolving by the server clock, 100 others walking as the server moves them. Goal: 0 B a frame from the views (the
/// drawn frame is <see cref="MonsterDrawBenchmarks"/>, under a display).
/// </summary>
[MemoryDiagnoser]
public class MonsterViewFrameBenchmarks
{
    private const float Dt = 1 / 30f;
    private const uint CreepId = 2003;
    private const int HitsPerFrame = 25;
    private HeadlessHost? m_host;
    private string m_folder = "";
    private readonly List<ViewMonster> m_views = new();
    private double m_nowMs;
    private Func<string, (worldConfig_nameColor, bool)>? m_nameColors;
    private int m_frame;

    [Params(500)]
    public int Monsters;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        GameTime.FixedDelta = Dt;
        m_folder = Path.Combine(Path.GetTempPath(), "monster-bench-" + Guid.NewGuid().ToString("N")) + "/";
        Directory.CreateDirectory(m_folder + "chs");
        WriteTables();
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(m_folder, null, "", "chs");
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        cam.Transform.Position = new Vector3(25, 30, -25);
        cam.Transform.Rotation = Rotations.LookRotation(new Vector3(25, 0, 25) - cam.Transform.Position);

        // The HUD manager whose show state lets the plates' canvases draw.
        new SceneObject("HUD").Add<UIHudManager>();
        var model = Beast();
        var body = new Material(Shaders.ByName("Character/Lit"), "beast01_body");
        var looks = new Dictionary<string, Material>(StringComparer.Ordinal)
        {
            ["stone.mat"] = new(Shaders.ByName("Character/Stone"), "stone"),
            ["Assets/Res/art/charRes/monster/beast01/Materials/beast01_body_soul.mat"] = new(Shaders.ByName("Character/Soul"), "soul"),
            ["Assets/Res/art/charRes/monster/beast01/Materials/beast01_body_dead.mat"] = new(Shaders.ByName("Character/Dissolve"), "dead"),
        };
        ViewMonster.LoadMaterial = path => looks.GetValueOrDefault(path);
        m_nameColors = HudPlateControl.NameColorTable;
        var plateLook = new worldConfig_nameColor { m_scale = 1, m_opacity = [0.2f, 1, 2, 0.02f] };
        HudPlateControl.NameColorTable = _ => (plateLook, true);
        // The dying ones dissolve through the same 2 s over and over: the clock runs round the end of their window.
        ViewMonster.ServerTimeMs = () => m_nowMs;
        var inWorld = typeof(Game.Net.Entity).GetField("_inWorld", BindingFlags.NonPublic | BindingFlags.Instance)!;
        for (int i = 0; i < Monsters; i++)
        {
            var root = new SceneObject("monster" + i);
            root.Transform.Position = new Vector3(i % 25 * 2, 0, i / 25 * 2.5f);
            var lod = new SceneObject("lod0", root.Transform);
            model.BuildInto(lod.Transform, body);
            new SceneObject("fx_node", root.Transform);
            var animator = root.Add<Animator>();
            animator.Clips.AddRange(model.Clips);
            animator.Play(AnimHash.Of("run01"), 0, i / (float)Monsters);
            var view = root.Add<ViewMonster>();
            view.m_ani = animator;
            var mover = root.Add<CharacterMover>();
            mover.Radius = 0.5f;
            mover.Height = 1.2f;
            view.m_characterController = mover;
            // One in five has a look: stone, soul (fade) or a death dissolve, a third each.
            int look = i % 5 != 0 ? -1 : i / 5 % 3;
            var entity = new EntityCommon
            {
                id = 1000 + i, monsterId = (int)CreepId, force = 2, hp = 800, fullHp = 1000, level = 10,
                bornState = look switch { 0 => (byte)BornStateEnum.stone, 1 => (byte)BornStateEnum.fade, _ => (byte)BornStateEnum.none },
                bossDeadDisappearTime = look == 2 ? 3 : 0,
            };
            inWorld.SetValue(entity, true);
            view.m_entity = entity;
            view.m_id = entity.id;
            var ai = new MonsterAI();
            ai.Init(view);
            view.m_characterAI = ai;
            ai.SendStateMessage(look == 2 ? CHARACTER_STATE.CS_DIE : CHARACTER_STATE.CS_IDLE);
            view.m_hudBarObj = Plate(view, "wolf " + i, cam);
            view.Init(entity);
            m_views.Add(view);
        }
        for (int f = 0; f < 90; f++) Frame();
    }

    /// <summary>The committed beast model, as the content generator wrote it.</summary>
    internal static Model Beast() =>
        new(ModelFile.Decode("beast01", File.ReadAllBytes(BeastFile), out var why) ?? throw new InvalidDataException(why));

    /// <summary>The committed beast's file.</summary>
    internal static string BeastFile =>
        Path.Combine(WorldWalk.RepositoryRoot(), "content", "Assets", "Res", "art", "charRes", "monster", "beast01", "beast01.glb");

    // A plate as the HUD makes a monster's: a canvas over the head holding the name, the bar at "Main/HP" and its
    // selection mark, run by the monster plate control (facing the camera, scaling and fading with the distance).
    private static SceneObject Plate(ViewMonster view, string name, Camera camera)
    {
        var canvas = new SceneObject("Canvas", view.Transform);
        canvas.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        canvas.Add<Canvas>();
        var plate = new SceneObject("UIHUD_" + view.m_id, canvas.Transform);
        var main = new SceneObject("Main", plate.Transform);
        new SceneObject("Name", main.Transform).Add<Text3D>()!.text = name;
        var hp = new SceneObject("HP", main.Transform);
        hp.Add<Slider3D>()!.value = 1;
        new SceneObject("Select", hp.Transform).Add<SpriteRenderer>();
        // Selected, so that every plate shows: a monster's plate shows only while selected or fighting.
        HudOwner.SetSelected(view, true);
        plate.Add<UIHUDControl>()!.Init(view, NameType.enemyUnit, camera);
        return plate;
    }

    private void WriteTables()
    {
        static byte[] Plain<T>(T value) => MessagePackSerializer.Serialize(value, ConfigSerializer.PlainOptions);
        static byte[] Sheet(Dictionary<string, string>? strings = null, Dictionary<string, float>? floats = null) => MessagePackSerializer.Serialize(new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint>(), strings ?? new(),
            floats ?? new(), new Dictionary<string, long>(), null, null, null, null,
        }, MessagePackSerializerOptions.Standard);
        File.WriteAllBytes(m_folder + "chs/creep_base.txt", Plain(new creep_bases
        {
            m_items = { [CreepId] = new creep_base { m_Id = CreepId, m_resource = "beast01", m_ifDeadDisappear = 1 } },
        }));
        File.WriteAllBytes(m_folder + "chs/creep_set.txt", Sheet(strings: new() { ["mat_petrifiedState"] = "stone.mat" }));
        File.WriteAllBytes(m_folder + "chs/homeDefence_common.txt", Sheet(strings: new() { ["petrifiedStateAnimation"] = "petrified01", ["shadowAnimation"] = "shadow01" }));
        File.WriteAllBytes(m_folder + "chs/const_const.txt", Sheet(floats: new() { ["deadDisappearTime_base"] = 4f, ["deadDisappearTime_max"] = 2f }));
    }

    private void Frame()
    {
        m_frame++;
        m_nowMs = 1000 + m_frame % 60 * (2000 / 60.0);
        for (int k = 0; k < HitsPerFrame; k++)
        {
            var v = m_views[(m_frame * HitsPerFrame + k) % m_views.Count];
            if (v.m_entity is not { } e) continue;
            e.hp = e.hp > 100 ? e.hp - 37 : e.fullHp;
            v.Hp = e.hp;
        }
        // A hundred walk to and fro as the server moves them, a new position every 0.2 s.
        if (m_frame % 6 == 0)
            for (int i = 1; i < m_views.Count; i += 5)
            {
                var v = m_views[i];
                var home = new Vector3(i % 25 * 2, 0, i / 25 * 2.5f);
                v.DoSetPosition(home + new Vector3(0, 0, m_frame / 6 % 10 < 5 ? m_frame / 6 % 5 * 0.4f : (5 - m_frame / 6 % 5) * 0.4f), false, 0, true);
            }
        m_host!.Step(1, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewMonster.LoadMaterial = static path => Game.Resources.ResLoad.LoadResources(path, typeof(Material)) as Material;
        ViewMonster.ServerTimeMs = static () => KBEngineTime.GetServerRealTimeMS();
        if (m_nameColors != null) HudPlateControl.NameColorTable = m_nameColors;
        m_host?.Dispose();
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }

    /// <summary>One headless frame: every view's step, its animator, the plates and the looks.</summary>
    [Benchmark]
    public void ViewsFrame() => Frame();
}

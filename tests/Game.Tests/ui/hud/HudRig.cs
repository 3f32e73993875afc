using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Config;
using Game.Tests.Entity;
using Game.Ui;

namespace Game.Tests.Ui.Hud;

/// <summary>The scripts' HUD table as a recorder: it writes the view's name into the plate's name text.</summary>
public sealed class RecordingHudScript : LuaUIHudManager
{
    public readonly List<(int NameType, int Id, string Plate)> Calls = new();

    public void InitHud(Camera? curUICamera, int nameType, ViewEntity viewEntity, SceneObject hudObj)
    {
        Calls.Add((nameType, viewEntity.m_id, hudObj.Name));
        // A plate without a name text is recorded but left unchanged.
        if (hudObj.Transform.FindPath("Main/Name")?.Object.Get<Text3D>() is { } name) name.text = viewEntity.m_name;
    }
}

/// <summary>
/// A HUD scene built in code: a main camera at the origin looking along +z, the HUD manager with its canvas and
/// damage roots, the shipped plate templates from the content folder, and name-colour and damage-number rows.
/// </summary>
public sealed class HudRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Camera MainCamera;
    public readonly UIHudManager Hud;
    public readonly RecordingHudScript Script = new();
    public readonly Dictionary<string, worldConfig_nameColor> NameColors = new();
    public readonly Dictionary<uint, worldConfig_damageNum> DamageNums = new();
    /// <summary>
    /// Seconds as seen by the hit rule; the value moves only when a test changes it.
    /// </summary>
    public double Now;
    private readonly Dictionary<string, SceneObject> m_templates = new();

    public HudRig()
    {
        // Comes before the sources are set, so that the reset cannot undo them.
        GlobalState.ResetAll();
        ObjectPoolManager.s_loadSync = Template;
        UIHudManager.ScriptSource = () => Script;
        UIHudManager.AssetLoader = (path, type, done) => done(type == typeof(UiFont) ? new UiFont(path, 32, 16) : Template(path));
        // The tables are read at lookup time, so a test may add rows after building the rig. An
        // unknown id yields an empty row and false.
        HudPlateControl.NameColorTable = id => NameColors.TryGetValue(id, out var r) ? (r, true) : (new worldConfig_nameColor(), false);
        UIHudManager.DamageTable = id => DamageNums.TryGetValue(id, out var r) ? r : new worldConfig_damageNum();
        HudOwner.Now = () => Now;
        _ = Host.LogCapture;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        MainCamera = cam.Add<Camera>();

        var hud = UiRect.CreateObject("HUD");
        // Kept inactive until the roots, canvas and camera are in place, so the manager does not
        // start on a half-built tree.
        hud.Object.Activate(false);
        foreach (var n in new[] { "NamePanel", "TopRoot", "MidRoot", "BottomRoot", "SkillRoot" }) UiRect.CreateObject(n, hud);
        hud.Object.Add<Canvas>();
        var hudCam = new SceneObject("HUDCamera", hud).Add<Camera>();
        Hud = hud.Object.Add<UIHudManager>();
        Hud.m_HUDCamera = hudCam;
        hud.Object.Activate(true);

        NameColors["NPC"] = new worldConfig_nameColor { m_Id = "NPC", m_scale = 1 };
        // The one row here with opacity values; fading tests use it, and the others stay unfaded.
        NameColors["enemyUnit"] = new worldConfig_nameColor { m_Id = "enemyUnit", m_scale = 1, m_opacity = [0, 1, 2, 0.1f] };
        NameColors["player"] = new worldConfig_nameColor { m_Id = "player", m_scale = 1 };
    }

    public void Dispose()
    {
        // The clock delegate is static and captures this rig, so it is handed back to game time.
        HudOwner.Now = () => GameTime.Elapsed;
        Host.Dispose();
        GlobalState.ResetAll();
        UIHudManager.ResetSourcesForTests();
    }

    /// <summary>A shipped template under "Assets/Res/ui/", built once, inactive, as the pool's prefab.</summary>
    public SceneObject? Template(string path)
    {
        // One object per path is built and shared, so changes to it reach later users. A missing
        // file gives null and is not remembered; a file that does not parse throws.
        if (m_templates.TryGetValue(path, out var cached)) return cached;
        var file = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", path);
        if (!File.Exists(file)) return null;
        var node = TemplateReader.Parse(path, File.ReadAllBytes(file), _ => null, out var error) ?? throw new InvalidOperationException(error);
        node.Active = false;
        var obj = SceneObject.Instantiate(new ObjectTemplate(path, node));
        return m_templates[path] = obj;
    }

    /// <summary>
    /// Builds a view with its entity, name and anchor points. The anchors are children, so their
    /// height follows the scale: at scale 2 the head is 4 above the view and the hit point 2.
    /// Passing false for head leaves that child out.
    /// </summary>
    public T View<T>(ClassType type, int id, Vector3 position, float scale = 1, NameType nameType = NameType.NPC, bool head = true) where T : ViewEntity, new()
    {
        var obj = new SceneObject($"{type}_{id}");
        var view = obj.Add<T>()!;
        view.m_entity = new EntityCommon { id = id, classType = type, name = "n" + id }.InWorld();
        view.m_id = id;
        view.m_name = "n" + id;
        view.nameType = nameType;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        if (head) new SceneObject("head", obj.Transform).Transform.LocalPosition = new Vector3(0, 2, 0);
        view.m_hitPoint = new SceneObject("hit", obj.Transform).Transform;
        view.m_hitPoint.LocalPosition = new Vector3(0, 1, 0);
        return view;
    }

    /// <summary>Steps to the next frame whose count is a multiple of <paramref name="cadence"/>, then that frame.</summary>
    public void StepToCadence(int cadence = 3)
    {
        // Steps at least once even when already on a multiple: from frame 6 with cadence 3 it ends
        // on 9, as it does from 7.
        Host.Step();
        while (GameTime.FrameCount % cadence != 0) Host.Step();
    }
}

/*
 * Builds a whole UI hierarchy in code so that tests can drive UIManager without content files. The
 * constructor resets global state, starts recording watched events, assembles the tree while its
 * root is inactive, registers a template per distinct node name, then activates the root and steps
 * one frame. Tests act through Show and Hide, which only send events, and read the outcome from
 * Open, Panel, Nodes and Sent.
 */
using System.Text;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>A panel that records what the manager and the rules ask of it.</summary>
public sealed class ProbePanel : UIBase
{
    public readonly List<object?> Shows = new();
    public readonly List<CloseUIType> Hides = new();

    public override void ShowUI(object? pSender)
    {
        base.ShowUI(pSender);
        // Recorded after the base call, so a base show that throws leaves no entry.
        Shows.Add(pSender);
    }

    public override void HideUI(string Name, CloseUIType CloseType)
    {
        base.HideUI(Name, CloseType);
        Hides.Add(CloseType);
    }

    public void TempHide() => TempHideUI(null);
}

/// <summary>A panel whose show fails.</summary>
public sealed class FailingPanel : UIBase
{
    /// <summary>
    /// The base method is not called, so the failure comes before any base show work.
    /// </summary>
    public override void ShowUI(object? pSender) => throw new InvalidOperationException("broken show");
}

/// <summary>
/// A UI root built in code: the manager, its canvas and main root, the top root and a relation tree whose
/// nodes are given as paths ("A", "A/B"); every panel's template is a probe panel of that name.
/// </summary>
public sealed class UiRootFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly SceneObject Root;
    public readonly UIManager Manager;
    public readonly Dictionary<string, UIProperty> Nodes = new();
    /// <summary>
    /// Holds the argument arrays the listeners were handed, not copies, in the order the events
    /// arrived.
    /// </summary>
    public readonly List<(EventDef Id, object[] Args)> Sent = new();

    /// <summary>
    /// Only these ids are recorded; SentOf gives an empty sequence for any other.
    /// </summary>
    private static readonly EventDef[] s_watched =
    [
        EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI, EventDef.EVENT_UI_HIDE_ALL_HUD, EventDef.EVENT_UI_ON_UI_AWAKE,
        EventDef.EVENT_UI_ON_UI_DESTROY, EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, EventDef.EVENT_POSTPROCESS_DOF_ENABLE,
        EventDef.EVENT_ENABLE_MAIN_CAMERA, EventDef.EVENT_CAMERA_CLEAR_MASK, EventDef.EVENT_CAMERA_ADD_MASK,
    ];

    /// <summary>
    /// A parent must be listed before its children, because "A/B" looks up the existing node "A"
    /// while the tree is being built.
    /// </summary>
    public UiRootFixture(IEnumerable<(string Path, Action<UIProperty>? Set)> tree, params string[] panelsWithoutBase)
    {
        // Comes before the camera source and the listeners are set, so the reset cannot undo them.
        GlobalState.ResetAll();
        UIBase.MainCameraSource = () => Camera.Main;
        _ = Host.LogCapture;
        foreach (var id in s_watched)
        {
            var captured = id;
            EventMgr.Instance.RegistListener(id, a => Sent.Add((captured, a)));
        }
        Root = new SceneObject("UI");
        // Kept inactive until the manager has its relationship, top root and templates, so
        // activation finds them all in place.
        Root.Activate(false);
        var canvas = new SceneObject("Canvas", new SceneObject("UICamera", Root.Transform).Transform);
        canvas.Add<Canvas>();
        canvas.Add<UiGroup>();
        var main = new SceneObject("UIMainCanvas", canvas.Transform);
        main.Add<UiHitTester>();
        var top = new SceneObject("UITopCanvas", canvas.Transform);
        top.Add<Canvas>();
        var relation = new SceneObject("UIRelation", Root.Transform);
        var relationship = relation.Add<UIRelationship>();
        Manager = Root.Add<UIManager>();
        Manager.m_pRelationship = relationship;
        Manager.m_TopUIRoot = top.Transform;
        // A set, because "A/C" and "B/C" both end in "C" and share one template.
        var names = new HashSet<string>();
        foreach (var (path, set) in tree)
        {
            // For "A/B" the slash is at 1, giving parent "A" and name "B"; for "A" it is -1, so
            // the parent is the relation root and the slice from 0 is the whole name.
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? relation.Transform : relation.Transform.FindPath(path[..slash])!;
            var name = path[(slash + 1)..];
            var p = new SceneObject(name, parent).Add<UIProperty>();
            p.m_TemplatePath = name;
            set?.Invoke(p);
            Nodes[path] = p;
            names.Add(name);
        }
        foreach (var name in names)
        {
            // The order matters: a name listed in panelsWithoutBase gets a plain UiGroup even if
            // it starts with "Failing".
            var type = Array.IndexOf(panelsWithoutBase, name) >= 0 ? "UiGroup" : name.StartsWith("Failing", StringComparison.Ordinal) ? typeof(FailingPanel).FullName : typeof(ProbePanel).FullName;
            Manager.UITemplateArray.Add(Template(name, $$"""{ "format": "tmpl/1", "root": { "name": "{{name}}", "components": [ { "type": "{{type}}" } ] } }"""));
        }
        Root.Activate(true);
        Host.Step();
    }

    public static ObjectTemplate Template(string name, string json)
    {
        // A parse failure is thrown, so bad JSON stops the setup at its cause.
        var node = TemplateReader.Parse(name + ".tmpl", Encoding.UTF8.GetBytes(json), _ => null, out var error) ?? throw new InvalidOperationException(error);
        return new ObjectTemplate(name + ".tmpl", node);
    }

    public void Dispose()
    {
        Host.Dispose();
        GlobalState.ResetAll();
        UIBase.MainCameraSource = () => Camera.Main;
    }

    /// <summary>
    /// Without an argument the payload has one element, not a second one that is null.
    /// </summary>
    public void Show(string name, object? arg = null) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, arg == null ? [name] : [name, arg]);

    public void Hide(string name) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [name]);

    public void Hide(string name, CloseUIType type, bool initial) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [new HideUIArg { UIName = name, CloseUIType = type, IsInitialClose = initial }]);

    /// <summary>The open-panel list by name, after the frame's destroys.</summary>
    public string[] Open()
    {
        // Calling this advances the host by a frame, so it also moves time on for whatever the
        // test does next.
        Host.Step();
        return Manager.GetAllUIBase().Where(EngineObject.IsAlive).Select(p => p.Name).ToArray();
    }

    /// <summary>
    /// The cast throws for a FailingPanel; a null result passes through as null.
    /// </summary>
    public ProbePanel Panel(string name) => (ProbePanel)Manager.GetUIBase(name)!;

    public IEnumerable<object[]> SentOf(EventDef id) => Sent.Where(s => s.Id == id).Select(s => s.Args);

    public static (string, Action<UIProperty>?) N(string path, Action<UIProperty>? set = null) => (path, set);

    public static Action<UIProperty> Loose => p => p.IsCloseFatherUIType = CloseUIType.CUT_Null;
}

/*
 * Checks that template files become live scene objects, and that bad files or paths give a logged
 * null instead of an exception. The constructor writes a small content tree into a temporary
 * folder and only then starts a headless host with that folder as its content root; the tests
 * reach it through the static Assets and BuiltinResources calls. The gadget types are the targets
 * whose fields the templates fill. Problems that do not stop a load show only in the log, so those
 * tests open a LogCapture before loading.
 */
using System.Numerics;
using Engine;

// Not "Assets": a namespace of that name would hide the Assets class from every test namespace beside it.
namespace Engine.Tests.AssetLoading;

/// <summary>
/// Templates give the value by name. ScreenCamera is not the zero value, so a field that was never
/// set reads Off and fails the comparison.
/// </summary>
public enum Mode { Off, ScreenCamera }

/// <summary>A component with one field of each kind a template can set.</summary>
public sealed class Gadget : Behaviour
{
    public int count;
    public string label = "";
    public Vector3 offset;
    public Mode renderMode;
    public Color tint;
    public List<float> weights = new();
    /// <summary>
    /// Filled from {"ref":"Close#Gadget"}, an object name and a component type. It points at a
    /// child of the object holding this field, so the child has to exist before the reference can
    /// be resolved.
    /// </summary>
    public Gadget? partner;
    public Engine.Transform? anchor;
    /// <summary>
    /// Private, yet set by the template key "hidden": the attribute opens it to templates and the
    /// key leaves out the m_ prefix. Renaming the field would break that match.
    /// </summary>
    [Serialized] private int m_hidden = 0;
    public int Hidden => m_hidden;
    public bool awoken;
    protected override void OnAwake() => awoken = true;
}

/// <summary>A plain record inside a component, as data components keep their settings.</summary>
public sealed class GadgetPart
{
    public int size;
    public Vector3 at;
}

/// <summary>
/// A value type, unlike GadgetPart: filling a copy changes nothing in the component until the
/// filled value is stored back into its field.
/// </summary>
public struct GadgetCell
{
    public int x;
    public float height;
}

public sealed class RecordGadget : Behaviour
{
    public GadgetPart? part;
    public List<GadgetPart> parts = new();
    public GadgetCell cell;
    /// <summary>
    /// Starts empty and not null, so a rejected value can be seen to leave the field as it was.
    /// </summary>
    public byte[] cells = [];
}

public sealed class TemplateTests : IDisposable
{
    private readonly string m_content = Directory.CreateTempSubdirectory("content-").FullName;
    private readonly HeadlessHost m_host;

    public TemplateTests()
    {
        Write("Assets/Res/ui/Title.tmpl", """
            {"format":"tmpl/1","root":{"name":"TitleRoot","components":[{"type":"Gadget","fields":{"label":"base","count":1}}]}}
            """);
        // The root refers to its child Close, and also holds an unknown field and an unknown
        // component type, so one load covers forward references and both kinds of complaint. The
        // nested Title template gets a new name and one overridden field.
        Write("Assets/Res/ui/Panel.tmpl", """
            {"format":"tmpl/1","root":{"name":"Panel","layer":5,"tag":"UI",
             "transform":{"pos":[1,2,3],"rot":[0,90,0],"scale":[2,2,2]},
             "components":[{"type":"Engine.Tests.AssetLoading.Gadget","fields":{"count":7,"label":"标题","offset":[1,0,-1],
               "renderMode":"ScreenCamera","tint":"#FF000080","weights":[0.5,1.5],"partner":{"ref":"Close#Gadget"},
               "anchor":{"ref":"Close#Transform"},"hidden":3,"nosuch":1}}],
             "children":[
               {"name":"Close","active":false,"components":[{"type":"Gadget"},{"type":"NoSuchComponent"}]},
               {"template":"Assets/Res/ui/Title.tmpl","name":"Title","overrides":{"#Gadget":{"label":"override"}}}]}}
            """);
        // Includes itself under a different casing, so the cycle is found only if paths are
        // compared without regard to case.
        Write("Assets/Res/loop.tmpl", """{"format":"tmpl/1","root":{"name":"L","children":[{"template":"assets/res/LOOP.tmpl"}]}}""");
        Write("Assets/Res/bad.tmpl", """{"format":"tmpl/1","root":{"name":"B" """);
        Write("Assets/Res/future.tmpl", """{"format":"tmpl/2","root":{"name":"F"}}""");
        Write("Assets/Res/surrogate.tmpl", """{"format":"tmpl/1","root":{"name":"\uD800"}}""");
        // Written as bytes because WriteAllText would encode any character as valid UTF-8, and a
        // bare 0xFF never occurs there. The folder already exists thanks to the Write calls above.
        File.WriteAllBytes(Path.Combine(m_content, "Assets/Res/bytes.tmpl"), [.. "{\"format\":\"tmpl/1\",\"root\":{\"tag\":\""u8, 0xFF, .. "\"}}"u8]);
        Write("Assets/Res/records.tmpl", """
            {"format":"tmpl/1","root":{"name":"R","components":[{"type":"RecordGadget","fields":{
              "part":{"size":3,"at":[1,2,3],"nosuch":1},"parts":[{"size":1},{"size":2}],"cell":{"x":4,"height":0.5},
              "cells":"AQID/w=="}}]}}
            """);
        Write("Assets/Res/badbytes.tmpl", """
            {"format":"tmpl/1","root":{"name":"R","components":[{"type":"RecordGadget","fields":{"cells":"not base64!"}}]}}
            """);
        Write("Resources/HomeDecorate.json", "{\"a\":1}");
        var config = HeadlessHost.ForTests();
        config.ContentRoot = m_content;
        m_host = new HeadlessHost(config);
    }

    /// <summary>
    /// The host goes first, so its content root is not removed while it is still running.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_content, true);
    }

    private void Write(string rel, string text)
    {
        var full = Path.Combine(m_content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void ATemplateBuildsItsObjectsFieldsAndReferences()
    {
        using var log = new LogCapture();
        var template = Assets.Load<ObjectTemplate>("assets/res/UI/panel.TMPL")!;
        var panel = SceneObject.Instantiate(template);

        Assert.Equal("Panel", panel.Name);
        Assert.Equal(5, panel.Layer);
        Assert.Equal("UI", panel.Tag);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.Position);
        // A yaw of 90 degrees turns the forward axis onto +X. The rotation goes through
        // floating-point trigonometry, hence a tolerance and not equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, panel.Transform.Forward) < 1e-5f);
        var g = panel.Get<Gadget>()!;
        Assert.True(g.awoken);
        Assert.Equal((7, "标题", new Vector3(1, 0, -1), Mode.ScreenCamera, 3), (g.count, g.label, g.offset, g.renderMode, g.Hidden));
        // The colour text is red, green, blue, alpha: in #FF000080 the last pair is 0x80 = 128,
        // giving an alpha of 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal([0.5f, 1.5f], g.weights);

        var close = panel.Transform.FindPath("Close")!.Object;
        Assert.False(close.SelfActive);
        Assert.Same(close.Get<Gadget>(), g.partner);
        Assert.Same(close.Transform, g.anchor);
        Assert.False(g.partner!.awoken); // the inactive child is not woken

        var title = panel.Transform.FindPath("Title")!.Object;
        // Only the label is overridden; the count of 1 still comes from Title.tmpl, so overrides
        // merge field by field.
        Assert.Equal("override", title.Get<Gadget>()!.label);
        Assert.Equal(1, title.Get<Gadget>()!.count);

        Assert.Contains(log.Errors, e => e.Contains("unknown component type \"NoSuchComponent\""));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no field \"nosuch\""));
    }

    // A build spread over steps, finished step by step or at once after some, ends as the one-go build: the same
    // objects in the same order, components, fields and references; nothing of it wakes before its last step.
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1)]
    [InlineData(0)]
    public void AStepwiseBuildWakesNothingBeforeItsEndAndEndsAsTheOneGoBuild(int stepsBeforeFinish)
    {
        var template = Assets.Load<ObjectTemplate>("Assets/Res/ui/Panel.tmpl")!;
        var whole = SceneObject.Instantiate(template);
        var build = SceneObject.BeginInstantiate(template);
        int steps = 0;
        // With int.MaxValue the loop ends when Step returns false, with 1 it leaves the rest to
        // Finish, and with 0 Finish does everything. The checks run after each true return, so
        // even after the fifth step the root must still be inactive.
        while (steps < stepsBeforeFinish && build.Step())
        {
            steps++;
            Assert.False(build.Root.ActiveInTree);
            Assert.DoesNotContain(build.Root.FindAllInTree<Gadget>(includeInactive: true), g => g.awoken);
        }
        var built = build.Finish();
        // Two children to build and three components' fields to set, each a step.
        if (stepsBeforeFinish == int.MaxValue) Assert.Equal(5, steps);
        Assert.True(build.IsDone);
        Assert.False(build.Step());
        Assert.Same(build.Root, built);
        Assert.Equal(Shape(whole), Shape(built));
        var g = built.Get<Gadget>()!;
        Assert.True(g.awoken);
        // Shape leaves references out, so they are checked here, against this build's own child: a
        // link into the other instance would fail.
        Assert.Same(built.Transform.FindPath("Close")!.Object.Get<Gadget>(), g.partner);
        Assert.Same(built.Transform.FindPath("Close")!, g.anchor);
    }

    /// <summary>
    /// Flattens a tree into text by recursion, so two builds compare with one string equality that
    /// also covers the order of components and children. The overridden title's gadget, for
    /// example, reads Gadget(override,1,0,Off).
    /// </summary>
    private static string Shape(SceneObject o)
    {
        var parts = o.Components.Select(c => c is Gadget g ? $"Gadget({g.label},{g.count},{g.weights.Count},{g.renderMode})" : c.GetType().Name);
        var children = o.Transform.Children.Select(c => Shape(c.Object));
        return $"{o.Name}[{o.SelfActive},{o.Layer},{o.Tag}]({string.Join(",", parts)}){{{string.Join(";", children)}}}";
    }

    /// <summary>
    /// The last path would lead back to bad.tmpl, yet the expected reason is "refused" and not
    /// "malformed JSON": the path is turned down before the file's content matters.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/loop.tmpl", "includes itself")]
    [InlineData("Assets/Res/bad.tmpl", "malformed JSON")]
    [InlineData("Assets/Res/future.tmpl", "\"tmpl/2\" is not supported")]
    [InlineData("Assets/Res/surrogate.tmpl", "malformed JSON")]
    [InlineData("Assets/Res/bytes.tmpl", "malformed JSON")]
    [InlineData("Assets/Res/../Res/bad.tmpl", "refused")]
    public void ABadTemplateIsALoggedNull(string path, string reason)
    {
        using var log = new LogCapture();
        Assert.Null(Assets.Load<ObjectTemplate>(path));
        Assert.Contains(log.Errors, e => e.Contains(reason));
    }

    [Fact]
    public void TextAssetsBuiltinResourcesAndAsyncLoads()
    {
        // Found without folder, extension or matching case: "homedecorate" gives
        // Resources/HomeDecorate.json.
        Assert.Equal("{\"a\":1}", BuiltinResources.Load<TextAsset>("homedecorate")!.Text);
        Assert.Null(Assets.Load<TextAsset>("Assets/Res/missing.txt"));
        var req = Assets.LoadAsync<ObjectTemplate>("Assets/Res/ui/Title.tmpl");
        // An asynchronous load completes in a host step, never inside the call. A missing file
        // completes as well, with a null asset, so waiting on IsDone ends either way.
        Assert.False(req.IsDone);
        m_host.Step(1);
        Assert.Equal("TitleRoot", req.Asset!.Root.Name);
        var missing = Assets.LoadAsync<TextAsset>("Assets/Res/none.txt");
        m_host.Step(1);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void PathsThatDifferOnlyInCaseAreRefused()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // case-folding file systems cannot hold both
        Write("Assets/Res/Twin.txt", "1");
        Write("Assets/Res/twin.txt", "2");
        // The files were written after the host started, so the content is refreshed before the
        // load.
        m_host.Context.Content.Refresh();
        using var log = new LogCapture();
        Assert.Null(Assets.Load<TextAsset>("Assets/Res/Twin.txt"));
        Assert.Contains(log.Errors, e => e.Contains("collide"));
    }

    [Fact]
    public void PlainRecordsAndBase64BytesAreFilledFromFields()
    {
        using var log = new LogCapture();
        var r = SceneObject.Instantiate(Assets.Load<ObjectTemplate>("Assets/Res/records.tmpl")!).Get<RecordGadget>()!;

        Assert.Equal(3, r.part!.size);
        Assert.Equal(new Vector3(1, 2, 3), r.part.at);
        Assert.Equal([1, 2], r.parts.Select(p => p.size));
        Assert.Equal(4, r.cell.x);
        Assert.Equal(0.5f, r.cell.height);
        // Base64 "AQID" decodes to 1, 2, 3 and "/w==" to the single byte 255.
        Assert.Equal(new byte[] { 1, 2, 3, 255 }, r.cells);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("nosuch"));
    }

    [Fact]
    public void TextThatIsNotBase64LeavesTheBytesAndWarns()
    {
        using var log = new LogCapture();
        var r = SceneObject.Instantiate(Assets.Load<ObjectTemplate>("Assets/Res/badbytes.tmpl")!).Get<RecordGadget>()!;

        Assert.Empty(r.cells);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("base64"));
    }
}

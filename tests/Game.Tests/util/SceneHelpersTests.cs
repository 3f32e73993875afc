/*
 * Exercises the small scene, component, geometry and file helpers against a headless engine. xUnit
 * creates the class anew for each test, so the host field exists before a test body runs and
 * Dispose ends it afterwards. Tests build scene objects directly and step the host only where a
 * result is due after a frame.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

public class SceneHelpersTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void CycleListHandsOutRoundRobin()
    {
        var list = new CycleList<SceneObject>(3);
        var (x, y, z) = (new SceneObject("x"), new SceneObject("y"), new SceneObject("z"));
        Assert.Null(list.GetElement());
        list.Add(x);
        list.Add(y);
        list.Add(z);
        // The limit is three, so this fourth item is not taken in: the reads below give x, y, z
        // and then x again.
        list.Add(new SceneObject("w"));
        Assert.Equal(new[] { x, y, z, x }, new[] { list.GetElement(), list.GetElement(), list.GetElement(), list.GetElement() });
        Assert.True(list.Contains(y));
        Assert.False(list.Contains(null!));
        list.Clear();
        Assert.Null(list.GetElement());
        // The four reads above ended one past the first slot; z coming back first shows that the
        // turn starts over after Clear.
        list.Add(z);
        list.Add(y);
        Assert.Same(z, list.GetElement());
        // A limit of zero is raised to 1.
        list.MaxLength = 0;
        Assert.Equal(1, list.MaxLength);
    }

    private sealed class Part : Behaviour { }

    [Fact]
    public void OneComponentOfAKind()
    {
        var go = new SceneObject("g");
        var first = go.GetOrAddComponent<Part>();
        Assert.Same(first, go.GetOrAddComponent<Part>());
        var fresh = go.AddComponentBrandNew<Part>();
        Assert.NotSame(first, fresh);
        // The replaced component is checked as gone only after a frame has run.
        m_host.Step();
        Assert.True(MyUtils.EngineObjectIsNull(first));
        Assert.Same(fresh, go.Get<Part>());
    }

    [Fact]
    public void ComponentsByTypeName()
    {
        var go = new SceneObject("g");
        go.Add<BoxCollider>();
        go.Add<CommonTag>();
        // The list starts with a stray entry, so Assert.Single also proves that the call empties
        // the caller's list before filling it.
        var list = new List<Component> { go.Transform };
        go.Transform.GetComponentsByName("BoxCollider", list);
        Assert.IsType<BoxCollider>(Assert.Single(list));
        go.Transform.GetComponentsByName("CommonTag", list);
        Assert.IsType<CommonTag>(Assert.Single(list));
        go.Transform.GetComponentsByName("NoSuchType", list);
        Assert.Empty(list);
    }

    [Fact]
    public void FacingAndLookAt()
    {
        var t = new SceneObject("t").Transform;
        MathTool.FacingLeft(t);
        Assert.False(MathTool.IsFacingRight(t));
        MathTool.FacingRight(t);
        Assert.True(MathTool.IsFacingRight(t));
        // The target lies on +X; with +Z as forward that is a yaw of 90 degrees.
        var e = MyUtils.GetLookAtEuler(t, new Vector3(5, 0, 0));
        Assert.Equal(90f, e.Y, 2);
        var other = new SceneObject("o").Transform;
        other.Position = new Vector3(3, 9, 4);
        // The height of 9 is left out: sqrt(3² + 4²) = 5. The direction is the plain X and Z
        // difference, not scaled to length 1.
        Assert.Equal(5f, MathTool.GetDistance(t, other), 4);
        Assert.Equal(new Vector2(3, 4), MathTool.GetDirection(t, other));
    }

    [Fact]
    public void FileListings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "filelist-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        try
        {
            // The folder exists but holds no match, and that gives null rather than an empty list;
            // a missing folder does the same below.
            Assert.Null(FileUtils.GetAllFileNamesWithoutExtension(dir, ".lua"));
            File.WriteAllText(Path.Combine(dir, "a.lua"), "");
            File.WriteAllText(Path.Combine(dir, "sub", "b.lua"), "");
            File.WriteAllText(Path.Combine(dir, "c.txt"), "");
            Assert.Equal(new[] { "a", "b" }, FileUtils.GetAllFileNamesWithoutExtension(dir, ".lua"));
            Assert.Equal(new[] { "/a.lua", "/sub/b.lua" }, FileUtils.GetAllFileRelativeName(dir, ".lua"));
            Assert.Null(FileUtils.GetAllFileRelativeName(Path.Combine(dir, "none"), ".lua"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

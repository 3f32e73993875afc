/*
 * Checks how scene files become live scenes: decoding, building over several frames, activation,
 * replacing the old scene, and refusing bad files. The constructor writes small scene files into a
 * unique temp folder and only then creates a host on it. Building time is simulated: CostlyPart
 * adds a millisecond to a tick counter when constructed, and the scene system's budget clock reads
 * that counter. With inline workers, the frames a load takes then depend on the file and the
 * priority, not on the machine. A second class covers scenes with a broken mesh or an unknown
 * component type.
 */
using System.Diagnostics;

namespace Engine.Tests.Scenes;

/// <summary>Costs one budget millisecond each time one is made, on the fake budget clock of its thread.</summary>
public sealed class CostlyPart : Behaviour
{
    /// <summary>
    /// Each thread has its own counter, so tests running in parallel can't use up each other's
    /// budget. It is not reset between tests; only differences count.
    /// </summary>
    [ThreadStatic] internal static long t_ticks;
    public int value;
    public CostlyPart() => t_ticks += Stopwatch.Frequency / 1000;
    /// <summary>
    /// Static, so it outlives a host; a test that checks it sets it to 0 before its load.
    /// </summary>
    public static int Awakened;
    protected override void OnAwake() => Awakened++;
}

public sealed class SceneFileTests : IDisposable
{
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "scenefile-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;

    public SceneFileTests()
    {
        var dir = Path.Combine(m_content, "Assets/Scenes");
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(Path.Combine(m_content, "Assets/Res/models"));
        File.WriteAllBytes(Path.Combine(m_content, "Assets/Res/models/quad.glb"), MeshFileWriter.Write(Meshes.MeshFileTests.Quad()));
        File.WriteAllText(Path.Combine(dir, "town.scene"),
            "{\"format\":\"scene/1\",\"name\":\"town\",\"settings\":{\"ambient\":[0.2,0.3,0.4,1],\"fog\":true,\"sky\":\"blue\"},\"roots\":["
            + "{\"name\":\"House\",\"transform\":{\"pos\":[1,2,3]},\"components\":[{\"type\":\"MeshRenderer\",\"fields\":{\"m_mesh\":{\"asset\":\"Assets/Res/models/quad.glb\"}}}],"
            + "\"children\":[{\"name\":\"Door\",\"active\":false}]},"
            + "{\"name\":\"Hidden\",\"active\":false}]}");
        // Cut off inside an object, so parsing fails. future.scene below is well-formed JSON but
        // names a format the loader refuses.
        File.WriteAllText(Path.Combine(dir, "broken.scene"), "{\"format\":\"scene/1\",\"roots\":[{\"name\":");
        File.WriteAllText(Path.Combine(dir, "future.scene"), "{\"format\":\"scene/7\",\"roots\":[]}");
        // big.scene has 40 roots with one costly part each, while deep.scene has one root with 40
        // costly children. The first can be split between roots, the second only within its root.
        var many = string.Join(",", Enumerable.Range(0, 40).Select(i => $"{{\"name\":\"r{i}\",\"components\":[{{\"type\":\"{typeof(CostlyPart).FullName}\"}}]}}"));
        File.WriteAllText(Path.Combine(dir, "big.scene"), "{\"format\":\"scene/1\",\"roots\":[" + many + "]}");
        var children = string.Join(",", Enumerable.Range(0, 40).Select(i => $"{{\"name\":\"c{i}\",\"components\":[{{\"type\":\"{typeof(CostlyPart).FullName}\",\"fields\":{{\"value\":{i}}}}}]}}"));
        File.WriteAllText(Path.Combine(dir, "deep.scene"), "{\"format\":\"scene/1\",\"roots\":[{\"name\":\"Land\",\"children\":[" + children + "]}]}");
        m_host = new HeadlessHost(new HostConfig { ContentRoot = m_content, InlineWorkers = true });
        // The lambda reads the thread-static counter at each call, so it gives the count of the
        // thread that does the building.
        m_host.Context.Scenes.BudgetClock = () => CostlyPart.t_ticks;
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_content, true);
    }

    [Fact]
    public void ASceneFileBuildsItsRootsSettingsAndMeshes()
    {
        var op = SceneSystem.LoadAsync("town");
        Assert.True(m_host.StepUntil(() => op.IsDone, 10));
        Assert.Null(op.Error);
        var scene = SceneSystem.Active;
        Assert.Equal("town", scene.Name);
        Assert.Equal(["House", "Hidden"], scene.GetRoots().Select(r => r.Name));
        var house = scene.GetRoots()[0];
        Assert.True(house.ActiveInTree);
        Assert.False(house.Transform.FindPath("Door")!.Object.SelfActive);
        Assert.False(scene.GetRoots()[1].ActiveInTree);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), house.Transform.Position);
        var mesh = house.Get<MeshRenderer>()!.SharedMesh!;
        Assert.Equal(4, mesh.Vertices.Length);
        // The scene's asset reference and a direct load share one mesh object.
        Assert.Same(mesh, Assets.Load<Mesh>("Assets/Res/models/quad.glb"));
        Assert.Equal(new[] { 0.2f, 0.3f, 0.4f, 1f }, (float[])scene.Settings["ambient"]!);
        Assert.Equal(true, scene.Settings["fog"]);
        Assert.Equal("blue", scene.Settings["sky"]);
    }

    /// <summary>
    /// SceneLoaded for the new scene comes before SceneUnloaded for the old one, and an additive
    /// load unloads nothing. An object of the old scene goes with it unless KeepAcrossLoads was
    /// called on it.
    /// </summary>
    [Fact]
    public void ASingleLoadUnloadsTheOldSceneAfterTheNewOneIsLoaded()
    {
        var events = new List<string>();
        SceneSystem.Register("A", s => new SceneObject("a-obj"));
        SceneSystem.LoadNow("A");
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        SceneSystem.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        SceneSystem.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        var op = SceneSystem.LoadAsync("town");
        m_host.StepUntil(() => op.IsDone, 10);
        Assert.Equal(["loaded town Single", "unloaded A"], events);
        Assert.True(kept != null);
        Assert.Null(SceneObject.FindByName("a-obj"));

        var add = SceneSystem.LoadAsync("A", LoadMode.Additive);
        m_host.StepUntil(() => add.IsDone, 10);
        Assert.Equal(["town", "A"], SceneSystem.Loaded.Select(s => s.Name));
        Assert.Equal(["loaded town Single", "unloaded A", "loaded A Additive"], events);
    }

    /// <summary>
    /// A part costs 1 ms, so perFrame is also the budget in milliseconds. Forty parts need 40 / 2 =
    /// 20 frames, 40 / 8 = 5, or 40 / 33 rounded up = 2, with one more frame allowed.
    /// </summary>
    [Theory]
    [InlineData(LoadPriority.Low, 2)]
    [InlineData(LoadPriority.Normal, 8)]
    [InlineData(LoadPriority.High, 33)]
    public void BuildingKeepsToThePriorityBudgetAndWaitsAtPointNineUntilActivated(LoadPriority priority, int perFrame)
    {
        SceneSystem.LoadPriority = priority;
        CostlyPart.Awakened = 0;
        var op = SceneSystem.LoadAsync("big");
        // Holds the load at 0.9 once everything is built, so that building is measured apart from
        // activation.
        op.AllowActivation = false;
        m_host.Step(1); // the decode is started
        m_host.Step(1); // decoded at the drain, then the first frame's share is built
        int frames = 1;
        // Progress is a float, so the loop accepts a value just under 0.9 instead of waiting for
        // an exact match.
        while (op.Progress < 0.9f - 1e-4f)
        {
            Assert.True(op.Progress <= 0.9f);
            m_host.Step(1);
            frames++;
            Assert.True(frames < 100);
        }
        // A root's last pieces (its fields) may fall into the frame after the one its costly part was made in.
        Assert.InRange(frames, (40 + perFrame - 1) / perFrame, (40 + perFrame - 1) / perFrame + 1);
        // More frames change nothing while activation is held: the parts exist, but OnAwake has
        // not run. Allowing it finishes the load and wakes all 40 in one step.
        m_host.Step(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal(0, CostlyPart.Awakened);
        op.AllowActivation = true;
        m_host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(40, CostlyPart.Awakened);
        Assert.Equal(40, SceneSystem.Active.RootCount);
    }

    /// <summary>
    /// A single root can also be split over frames. The variable most holds the largest tick gain
    /// of one step; at most eight 1 ms parts fit the Normal budget, so 40 need at least 5 frames.
    /// The values 0 to 39 then show that the children kept their order and fields.
    /// </summary>
    [Fact]
    public void ALargeRootIsBuiltOverFramesWithinTheBudgetAndEndsWhole()
    {
        SceneSystem.LoadPriority = LoadPriority.Normal;
        CostlyPart.Awakened = 0;
        var op = SceneSystem.LoadAsync("deep");
        m_host.Step(1); // the decode is started
        int frames = 0;
        long before = CostlyPart.t_ticks;
        long most = 0;
        while (op.Progress < 0.9f - 1e-4f)
        {
            m_host.Step(1);
            most = Math.Max(most, CostlyPart.t_ticks - before);
            before = CostlyPart.t_ticks;
            Assert.True(++frames < 100);
        }
        // 40 children of 1 ms each under an 8 ms budget: no frame makes more than eight of them.
        Assert.True(frames >= 5, $"built in {frames} frames");
        Assert.True(most <= 8 * (Stopwatch.Frequency / 1000), $"a frame spent {most * 1000.0 / Stopwatch.Frequency} ms");
        Assert.True(m_host.StepUntil(() => op.IsDone, 10));
        var land = SceneSystem.Active.GetRoots().Single();
        Assert.Equal(40, land.Transform.ChildCount);
        Assert.Equal(Enumerable.Range(0, 40), Enumerable.Range(0, 40).Select(i => land.Transform.GetChild(i).Object.Get<CostlyPart>()!.value));
        Assert.Equal(40, CostlyPart.Awakened);
    }

    /// <summary>
    /// The three names fail at parsing, at the format check and at lookup. Each failure comes
    /// before the old scene is touched, so A stays active with its object. LoadAsync reports the
    /// reason in op.Error and the log, while LoadNow returns null.
    /// </summary>
    [Theory]
    [InlineData("broken", "malformed JSON")]
    [InlineData("future", "scene/7")]
    [InlineData("missing", "no scene named")]
    public void ABadSceneIsRefusedBeforeAnythingUnloads(string name, string why)
    {
        using var log = new LogCapture();
        SceneSystem.Register("A", s => new SceneObject("a-obj"));
        SceneSystem.LoadNow("A");
        var op = SceneSystem.LoadAsync(name);
        m_host.StepUntil(() => op.IsDone, 10);
        Assert.Contains(why, op.Error);
        Assert.Contains(log.Errors, e => e.Contains(why));
        Assert.Equal("A", SceneSystem.Active.Name);
        Assert.NotNull(SceneObject.FindByName("a-obj"));
        Assert.Null(SceneSystem.LoadNow(name));
    }

    [Fact]
    public void ASceneDecodedOnAPoolThreadIsBuiltOnTheMainThread()
    {
        // Stepping this second host completes the load, so the static SceneSystem calls reach it
        // and not m_host. The limit is 200 frames because a pool thread finishes in its own time,
        // not at a set frame.
        using var host = new HeadlessHost(new HostConfig { ContentRoot = m_content, InlineWorkers = false });
        int main = Environment.CurrentManagedThreadId;
        int builtOn = -1;
        SceneSystem.SceneLoaded += (s, m) => builtOn = Environment.CurrentManagedThreadId;
        var op = SceneSystem.LoadAsync("town");
        Assert.True(host.StepUntil(() => op.IsDone, 200));
        Assert.Null(op.Error);
        Assert.Equal(main, builtOn);
        Assert.Equal(4, SceneObject.FindByName("House")!.Get<MeshRenderer>()!.SharedMesh!.Vertices.Length);
    }

    /// <summary>
    /// No Step is called: decoding, building and activation all happen inside LoadNow.
    /// </summary>
    [Fact]
    public void LoadNowBuildsASceneFileAtOnce()
    {
        var scene = SceneSystem.LoadNow("town")!;
        Assert.True(scene.IsLoaded);
        Assert.Same(scene, SceneSystem.Active);
        Assert.Equal(2, scene.RootCount);
    }
}

public sealed class SceneFileBadAssetTests : IDisposable
{
    private readonly ContentFolder m_content = new("scenebad", c =>
    {
        c.Write("Assets/Scenes/rock.glb", [0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 12, 0, 0, 0]);
        c.Write("Assets/Scenes/field.scene",
            "{\"format\":\"scene/1\",\"roots\":[{\"name\":\"Rock\",\"components\":[{\"type\":\"MeshRenderer\",\"fields\":{\"m_mesh\":{\"asset\":\"Assets/Scenes/rock.glb\"}}}]},"
            + "{\"name\":\"Tree\",\"components\":[{\"type\":\"NoSuchPart\"}]},{\"name\":\"Lamp\"}]}");
    });

    private HeadlessHost Host => m_content.Host;

    public void Dispose() => m_content.Dispose();

    /// <summary>
    /// A bad piece costs only itself: Rock keeps its MeshRenderer with a null mesh, Tree is still
    /// created, and Lamp loads as usual. op.Error stays null because such failures go to the log.
    /// The last two steps run frames with the meshless renderer in the scene.
    /// </summary>
    [Fact]
    public void ABrokenMeshOrUnknownPartIsLoggedAndTheRestOfTheSceneLoads()
    {
        using var log = new LogCapture();
        var op = SceneSystem.LoadAsync("field");
        Assert.True(Host.StepUntil(() => op.IsDone, 10));
        Assert.Null(op.Error);
        Assert.Equal(["Rock", "Tree", "Lamp"], SceneSystem.Active.GetRoots().Select(r => r.Name));
        Assert.Null(SceneObject.FindByName("Rock")!.Get<MeshRenderer>()!.SharedMesh);
        Assert.Contains(log.Errors, e => e.Contains("rock.glb"));
        Assert.Contains(log.Errors, e => e.Contains("NoSuchPart"));
        Host.Step(2);
    }
}

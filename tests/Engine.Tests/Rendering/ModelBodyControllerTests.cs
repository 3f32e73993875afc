/*
 * Writes a one-triangle model, a good and a broken controller, and a template for each into a
 * content folder, then spawns bodies from the templates. Instantiating a template builds its
 * ModelBody, and the tests read the outcome from the Animator on the new object.
 * PrepareControllers does the reading ahead and returns how many controllers it read. A static
 * counter, raised by the registered behaviour factory, shows how many behaviours were made.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Tests.Rendering;

/// <summary>
/// A body's controller file is read once a run, ahead on a worker or by the first body: every body of the file then
/// plays the one read controller, each animator with state behaviours of its own; a file that is no controller is
/// refused by every body that names it, as before.
/// </summary>
public sealed class ModelBodyControllerTests : IDisposable
{
    private const string Dir = "Assets/Res/bodycontrollers/";
    /// <summary>
    /// The controller JSON names its behaviour by this string, and the factory is registered under
    /// the same one, so the two must match.
    /// </summary>
    private const string Marker = "ModelBodyControllerTestsMark";
    /// <summary>
    /// Static, so it carries over from one test to the next; only differences between two readings
    /// mean anything.
    /// </summary>
    private static int s_made;

    private sealed class Mark : StateBehaviour;

    private readonly ContentFolder m_content = new("bodycontrollers", c =>
    {
        // The smallest mesh that makes a body: one root node with a single triangle.
        var node = new ModelNode("body", -1, Vector3.Zero, Quaternion.Identity, Vector3.One,
            new MeshData { Name = "body", Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] }, []);
        c.Write(Dir + "body.glb", ModelFileWriter.Write(new ModelData { Name = "body", Nodes = [node], Clips = [] }));
        c.Write(Dir + "walker.actl", Controller());
        // Valid JSON, but layers is a number where an array belongs, so the file parses and still
        // is no controller.
        c.Write(Dir + "broken.actl", "{\"layers\": 3}");
        c.Write(Dir + "walker.tmpl", Template("walker"));
        c.Write(Dir + "broken.tmpl", Template("broken"));
    });
    public ModelBodyControllerTests()
    {
        // Must come before a body is spawned, since the state's behaviour is made through this
        // factory.
        StateBehaviours.Register(Marker, _ =>
        {
            // Interlocked here and Volatile at the readers keep the count right if a behaviour is
            // made on another thread.
            Interlocked.Increment(ref s_made);
            return new Mark();
        });
    }

    public void Dispose() => m_content.Dispose();

    // Two states, the first with one behaviour.
    private static string Controller()
    {
        var idle = new JsonObject { ["name"] = "idle", ["loop"] = true, ["behaviours"] = new JsonArray(new JsonObject { ["type"] = Marker }) };
        var wave = new JsonObject { ["name"] = "wave" };
        var layer = new JsonObject { ["name"] = "Base", ["defaultState"] = "idle", ["states"] = new JsonArray(idle, wave) };
        return new JsonObject { ["layers"] = new JsonArray(layer) }.ToJsonString();
    }

    private static string Template(string controller)
    {
        // Both fields are asset references by path; the controller's is the one PrepareControllers
        // looks for.
        var fields = new JsonObject
        {
            ["m_model"] = new JsonObject { ["asset"] = Dir + "body.glb" },
            ["m_controller"] = new JsonObject { ["asset"] = Dir + controller + ".actl" },
        };
        var root = new JsonObject { ["name"] = controller, ["components"] = new JsonArray(new JsonObject { ["type"] = "ModelBody", ["fields"] = fields }) };
        return new JsonObject { ["format"] = "tmpl/1", ["root"] = root }.ToJsonString();
    }

    private static ObjectTemplate Load(string name) => Assets.Load<ObjectTemplate>(Dir + name + ".tmpl")!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task EveryBodyOfAControllerFilePlaysOneReadControllerWithBehavioursOfItsOwn(bool ahead)
    {
        var template = Load("walker");
        // With ahead set, the file is read before a body exists; otherwise the first Instantiate
        // has to read it. The checks below are the same for both.
        if (ahead) Assert.Equal(1, await ModelBody.PrepareControllers(template));
        // The lines of this thread, which the test goes on in after the wait.
        using var log = new LogCapture();
        // Taken after the preparation, so that only behaviours made for the two bodies are
        // counted.
        int before = Volatile.Read(ref s_made);
        var first = SceneObject.Instantiate(template).Get<Animator>()!;
        var second = SceneObject.Instantiate(template).Get<Animator>()!;

        Assert.NotNull(first.Controller);
        // The same instance, not an equal one: the second body must not read the file again.
        Assert.Same(first.Controller, second.Controller);
        Assert.Equal(2, first.Controller.Layers[0].States.Length);
        var own = first.BehavioursOf<Mark>();
        Assert.Single(own);
        Assert.NotSame(own[0], Assert.Single(second.BehavioursOf<Mark>()));
        // Two bodies times one behaviour in the idle state gives two.
        Assert.Equal(before + 2, Volatile.Read(ref s_made));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task AFileThatIsNoControllerIsReadByNoneAndRefusedByEachBody()
    {
        var template = Load("broken");
        Assert.Equal(0, await ModelBody.PrepareControllers(template));
        // Opened after the preparation, so the two errors counted below come from the two bodies.
        using var log = new LogCapture();
        var first = SceneObject.Instantiate(template).Get<Animator>()!;
        var second = SceneObject.Instantiate(template).Get<Animator>()!;

        // A refused controller leaves the body with its Animator, which merely has no controller.
        Assert.Null(first.Controller);
        Assert.Null(second.Controller);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("not an animator controller", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ATemplateNamingNoControllerReadsNothing()
    {
        // A lone node without components gives nothing to read, so the count is 0 and nothing
        // throws.
        Assert.Equal(0, await ModelBody.PrepareControllers(new ObjectTemplate("", new TemplateNode { Name = "empty" })));
    }
}

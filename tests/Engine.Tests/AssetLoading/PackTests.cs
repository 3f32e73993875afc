/*
 * Exercises asset packs end to end: building them with PackWriter, opening them at an offset
 * inside a larger file, loading from them at once or over frames, and unloading them. Most tests
 * build small packs in memory, have Block write them into one file in a temporary folder, and open
 * them at the offsets it returns. Asynchronous work moves on as the test calls m_host.Step, so
 * those tests count frames instead of waiting on time. The test framework makes a new instance per
 * case, which gives each its own folder and host.
 */
using System.Text;
using Engine;

namespace Engine.Tests.AssetLoading;

public sealed class PackTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("packs-").FullName;
    private readonly HeadlessHost m_host;

    public PackTests()
    {
        var config = HeadlessHost.ForTests();
        // No test writes to this folder, so an asset that loads here came from a pack.
        config.ContentRoot = Path.Combine(m_dir, "content");
        m_host = new HeadlessHost(config);
    }

    public void Dispose()
    {
        // Several tests leave their packs open, so the host is disposed before the folder holding
        // their files is deleted.
        m_host.Dispose();
        Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// GetBytes writes no byte order mark, which is why the test for marked files builds its bytes
    /// by hand.
    /// </summary>
    private static KeyValuePair<string, byte[]> Entry(string path, string text) => new(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// One red and one green pixel: 2 wide, 1 high, 3 bytes each.
    /// </summary>
    private static readonly byte[] s_png = PngCodec.Encode(new byte[] { 255, 0, 0, 0, 255, 0 }, 2, 1, 3);

    /// <summary>Writes packs one after another into one file, each after a lead byte; returns each pack's offset.</summary>
    private string Block(string name, out long[] offsets, params byte[][] packs)
    {
        var path = Path.Combine(m_dir, name);
        using var f = File.Create(path);
        offsets = new long[packs.Length];
        for (int i = 0; i < packs.Length; i++)
        {
            f.WriteByte(0);
            // The lead byte keeps every pack off offset 0, so a reader that ignored the offset
            // would fail. The first pack lies at 1 and, if it is L bytes long, the second at L +
            // 2.
            offsets[i] = f.Position;
            f.Write(packs[i]);
        }
        return path;
    }

    /// <summary>
    /// Holds the image that UiPack refers to but does not contain, so the two together test
    /// references across packs.
    /// </summary>
    private static byte[] TexturePack() => PackWriter.Write([new("Assets/Res/ui/texture/bg/Back.png", s_png)]);

    private static byte[] UiPack() => PackWriter.Write([
        Entry("Assets/Res/ui/Title.tmpl", """{"format":"tmpl/1","root":{"name":"Title","components":[{"type":"Gadget","fields":{"label":"t"}}]}}"""),
        Entry("Assets/Res/ui/UI.tmpl", """
            {"format":"tmpl/1","root":{"name":"UI","components":[{"type":"UiImage","fields":{"Texture":{"asset":"Assets/Res/ui/texture/bg/Back.png"}}}],
             "children":[{"template":"Assets/Res/ui/Title.tmpl"}]}}
            """),
        Entry("Assets/Res/ui/Back.mat", """{"format":"mat/1","shader":"UI/Backdrop","textures":{"_MainTex":{"path":"Assets/Res/ui/texture/bg/Back.png"}}}"""),
        Entry("Assets/Res/data/notes.txt", "hello"),
    ]);

    /// <summary>
    /// The variant collection names a shader of this same pack, with one keyword set.
    /// </summary>
    private static byte[] ShaderPack() => PackWriter.Write([
        Entry("Assets/Res/shader/Backdrop.shader", """{"name":"UI/Backdrop","passes":[]}"""),
        Entry("Assets/Res/shader/Glow.shader", """{"name":"UI/Glow","passes":[]}"""),
        Entry("Assets/Res/shader/All.shadervariants", """{"format":"svc/1","variants":[{"shader":"UI/Glow","keywords":["A"]}]}"""),
    ]);

    [Fact]
    public void APackAtOffsetOneOpensAndLoadsWithinThreeFrames()
    {
        var file = Block("one.block", out var at, UiPack());
        Assert.Equal(1, at[0]);
        var open = Pack.OpenFromFileAsync(file, at[0]);
        AssetRequest<ObjectTemplate>? load = null;
        int frames = 0;
        while (load is not { IsDone: true } && frames < 3)
        {
            // The load is requested in the frame that finds the pack open, so opening and loading
            // share the three frames. The requested path differs in case from the stored one,
            // which also checks that lookup ignores case.
            m_host.Step();
            frames++;
            if (open.IsDone && load is null) load = open.Pack!.LoadAssetAsync<ObjectTemplate>("assets/res/ui/TITLE.tmpl");
        }
        Assert.True(load?.IsDone, "the template was not loaded within 3 frames");
        Assert.Equal("Title", load!.Asset!.Name);
    }

    [Fact]
    public void ReferencesResolveToPacksAlreadyOpen()
    {
        var file = Block("two.block", out var at, TexturePack(), UiPack());
        // Both packs are open before anything is loaded, because the template and the material in
        // the second name a texture held by the first.
        var textures = Pack.OpenFromFile(file, at[0])!;
        var ui = Pack.OpenFromFile(file, at[1])!;

        var root = SceneObject.Instantiate(ui.LoadAsset<ObjectTemplate>("Assets/Res/ui/UI.tmpl")!);
        var image = root.Get<UiImage>()!;
        // Sameness, not equality, shows that the reference and a direct load share one texture
        // instead of each decoding its own.
        Assert.Same(textures.LoadAsset<Texture2D>("Assets/Res/ui/texture/bg/Back.png"), image.Texture);
        // The child comes from another template that UI.tmpl names, and is found under the name of
        // that template's root.
        Assert.Equal("t", root.Transform.FindPath("Title")!.Object.Get<Gadget>()!.label);

        var mat = ui.LoadAsset<Material>("Assets/Res/ui/Back.mat")!;
        Assert.Same(image.Texture, mat.GetTexture("_MainTex"));
        Assert.Equal("hello", ui.LoadAsset<TextAsset>("Assets/Res/data/notes.txt")!.Text);
        // Two templates, one material and one text: the texture they refer to belongs to the other
        // pack and is not counted.
        Assert.Equal(4, ui.LoadAll<EngineObject>().Length);
    }

    [Fact]
    public void ShadersLoadByNameAndVariantCollectionsWarmUp()
    {
        var file = Block("shaders.block", out var at, ShaderPack());
        var pack = Pack.OpenFromFile(file, at[0])!;
        var shaders = pack.LoadAll<Shader>();
        Assert.Equal(["UI/Backdrop", "UI/Glow"], shaders.Select(s => s.Name).ToArray());
        // Finding by name must give the object the pack loaded, not a second shader; index 1
        // relies on the order asserted just above.
        Assert.Same(Shader.Find("UI/Glow"), shaders[1]);
        var svc = Assert.Single(pack.LoadAll<ShaderVariantCollection>());
        Assert.False(svc.IsWarmedUp);
        svc.WarmUp();
        Assert.True(svc.IsWarmedUp);
        Assert.Equal(1, svc.VariantCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadClosesThePackAndDestroysItsObjectsOnlyWhenAsked(bool unloadObjects)
    {
        var file = Block("u.block", out var at, UiPack());
        var pack = Pack.OpenFromFile(file, at[0])!;
        var text = pack.LoadAsset<TextAsset>("Assets/Res/data/notes.txt")!;
        pack.Unload(unloadObjects);
        // Only the loaded object's fate depends on the argument; the pack itself is dead in both
        // cases.
        Assert.Equal(!unloadObjects, EngineObject.IsAlive(text));
        Assert.False(EngineObject.IsAlive(pack));
        Assert.Empty(Pack.AllOpen);
        // Null even when the text object survived: once the pack is closed its path leads nowhere.
        Assert.Null(Assets.Load<TextAsset>("Assets/Res/data/notes.txt"));
    }

    [Fact]
    public void AWorkerReadsFilesWhileTheMainThreadOpensAndClosesPacks()
    {
        // A scene file is read on a worker while the interface opens and closes its packs.
        var file = Block("w.block", out var at, UiPack(), TexturePack());
        // Taken on the test's thread and captured, so the worker uses the same store that the
        // packs are opened in.
        var store = EngineContext.Current.Assets;
        using var stop = new CancellationTokenSource();
        Exception? failed = null;
        int reads = 0;
        var reader = new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // The result is ignored, since the pack may be open or closed at that instant;
                    // the test asks only that no read throws.
                    store.ReadBytes("Assets/Res/data/notes.txt");
                    Interlocked.Increment(ref reads);
                }
            }
            catch (Exception ex) { failed = ex; }
        });
        reader.Start();
        // Many rounds make an overlap of a read with an open or close likely; a failure on the
        // worker ends the loop early.
        for (int i = 0; i < 2000 && failed is null; i++)
        {
            var a = Pack.OpenFromFile(file, at[0])!;
            var b = Pack.OpenFromFile(file, at[1])!;
            a.Unload(false);
            b.Unload(false);
        }
        stop.Cancel();
        // Joining before the assertions makes the worker's last writes visible and keeps it from
        // using the token source after disposal.
        reader.Join();
        Assert.Null(failed);
        // Without at least one completed read the test would pass having checked nothing.
        Assert.True(reads > 0);
        Assert.Empty(Pack.AllOpen);
    }

    [Fact]
    public void AComponentAddedToATemplateRootGoesIntoEveryInstance()
    {
        var file = Block("c.block", out var at, UiPack());
        var template = Pack.OpenFromFile(file, at[0])!.LoadAsset<ObjectTemplate>("Assets/Res/ui/Title.tmpl")!;
        var added = template.AddComponent<Gadget>();
        added.count = 42;
        // The template's own data already declares a Gadget, yet the lookup gives back the added
        // one.
        Assert.Same(added, template.GetComponent<Gadget>());
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        foreach (var o in new[] { a, b })
        {
            var gadgets = All(o);
            Assert.Equal(2, gadgets.Count);
            // Index 0 is the Gadget from the template's data and index 1 the added one, whose
            // value set after adding must reach the copies.
            Assert.Equal(42, gadgets[1].count);
            Assert.True(gadgets[1].awoken);
        }
        // Each instance needs its own component, or a change to one would show in the other.
        Assert.NotSame(All(a)[1], All(b)[1]);
    }

    private static List<Gadget> All(SceneObject o)
    {
        var list = new List<Gadget>();
        o.GetAll(list);
        return list;
    }

    [Theory]
    [InlineData(0)] // the lead byte itself
    [InlineData(5)] // inside the pack's lead
    [InlineData(100000)] // past the end
    [InlineData(-1)]
    public void AnOffsetWithoutAPackOpensNothingAndSaysWhy(long offset)
    {
        var file = Block("bad.block", out _, UiPack());
        using var log = new LogCapture();
        // The pack begins at offset 1, so each of these misses its start. Null must come with an
        // error naming the file, or a wrong offset would be hard to trace.
        Assert.Null(Pack.OpenFromFile(file, offset));
        Assert.Contains(log.Errors, e => e.Contains("bad.block", StringComparison.Ordinal));
    }

    [Fact]
    public void ATemplateSavedWithAByteOrderMarkLoads()
    {
        var bom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("""{"format":"tmpl/1","root":{"name":"Marked"}}""")).ToArray();
        var file = Block("bom.block", out var at, PackWriter.Write([new("Assets/Res/m.tmpl", bom)]));
        Assert.Equal("Marked", Pack.OpenFromFile(file, at[0])!.LoadAsset<ObjectTemplate>("Assets/Res/m.tmpl")!.Name);
    }

    [Fact]
    public void TheSameAssetsAlwaysGiveTheSameBytes()
    {
        // UiPack builds anew on each call, so this compares two separate writes byte by byte.
        Assert.Equal(UiPack(), UiPack());
        // Two paths that differ only in case would be one entry to a lookup that ignores case, so
        // the writer refuses them.
        Assert.Throws<ArgumentException>(() => PackWriter.Write([Entry("a/B.txt", "1"), Entry("a/b.txt", "2")]));
    }

    private static KeyValuePair<string, byte[]> Entry(string path, byte[] bytes) => new(path, bytes);

    // Two rows of two pixels each, unlike: a texture keeps its rows bottom first, turned over from the file's.
    private static readonly byte[] s_rows = PngCodec.Encode(new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 0 }, 2, 2, 3);

    // A model and an image whole and damaged: the damaged model's bytes are no model file at all, the damaged
    // image has a PNG's signature and nothing after it.
    private static byte[] ModelPack() => PackWriter.Write([
        Entry("Assets/Res/models/quad.glb", MeshFileWriter.Write(Meshes.MeshFileTests.Quad())),
        Entry("Assets/Res/models/broken.glb", Encoding.UTF8.GetBytes("glTF, but not really")),
        Entry("Assets/Res/ui/texture/rows.png", s_rows),
        Entry("Assets/Res/ui/texture/broken.png", s_png[..8]),
    ]);

    /// <summary>
    /// A model or an image loaded through the pack asynchronously (decoded on the worker, made at the drain) is the
    /// asset a synchronous load makes of the same bytes: the same vertices, triangles and pixels, and for damaged
    /// bytes the same outcome (no mesh; the placeholder texture), each with its error logged. The pack then holds it:
    /// a later load by name gives the same object.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/models/quad.glb", false)]
    [InlineData("Assets/Res/models/broken.glb", true)]
    [InlineData("Assets/Res/ui/texture/rows.png", false)]
    [InlineData("Assets/Res/ui/texture/broken.png", true)]
    public void AnAsynchronousModelOrImageIsWhatASynchronousLoadMakes(string path, bool damaged)
    {
        // The same pack is written twice so that each load works from its own pack; with one pack,
        // the second load could just return the object the first had made.
        var file = Block("models.block", out var at, ModelPack(), ModelPack());
        var asynchronous = Pack.OpenFromFile(file, at[0])!;
        var synchronous = Pack.OpenFromFile(file, at[1])!;
        var type = path.EndsWith(".glb", StringComparison.Ordinal) ? typeof(Mesh) : typeof(Texture2D);
        using var log = new LogCapture();
        var load = asynchronous.LoadAssetAsync(path, type);
        for (int frames = 0; !load.IsDone && frames < 10; frames++) m_host.Step();
        Assert.True(load.IsDone, "the asset was not made within 10 frames");
        // Checked before the synchronous load, which logs errors of its own for damaged bytes.
        Assert.Equal(damaged, log.Errors.Any());
        var expected = synchronous.LoadAsset(path, type);
        // For the damaged model both sides are null and neither branch below runs; the damaged
        // image gives a texture on both sides and is compared like a whole one.
        Assert.Equal(expected is null, load.Asset is null);
        if (expected is Mesh mesh)
        {
            var made = Assert.IsType<Mesh>(load.Asset);
            Assert.Equal(mesh.Vertices, made.Vertices);
            Assert.Equal(mesh.Triangles, made.Triangles);
            Assert.Equal(mesh.Name, made.Name);
        }
        else if (expected is Texture2D texture)
        {
            var made = Assert.IsType<Texture2D>(load.Asset);
            Assert.Equal((texture.Width, texture.Height, texture.Name), (made.Width, made.Height, made.Name));
            Assert.Equal(texture.RawData, made.RawData);
        }
        if (load.Asset is { } asset) Assert.Same(asset, asynchronous.LoadAsset(path, type));
    }
}

using System.Text;
using Engine;
using Engine.Tests.AssetLoading;

namespace Fuzz.Tests.Targets;

/// <summary>
/// Templates, materials and images through <see cref="Assets.Load{T}"/>, as the client loads them from its content
/// folder; a template is also built into objects (with the template tests' component of every field kind). The first byte picks the file and the type asked for.
/// </summary>
public sealed class AssetTargets : IFuzzTargets
{
    private static readonly (string path, Type type)[] Slots =
    [
        ("Assets/Res/fuzz.tmpl", typeof(ObjectTemplate)),
        ("Assets/Res/fuzz.mat", typeof(Material)),
        ("Assets/Res/fuzz.png", typeof(Texture2D)),
        ("Assets/Res/any.bytes", typeof(EngineObject)),
    ];

    private const string Panel = """
        {"format":"tmpl/1","root":{"name":"Panel","layer":5,"tag":"UI",
         "transform":{"pos":[1,2,3],"rot":[0,90,0],"scale":[2,2,2]},
         "components":[{"type":"Engine.Tests.AssetLoading.Gadget","fields":{"count":7,"label":"标题","offset":[1,0,-1],
           "renderMode":"ScreenCamera","tint":"#FF000080","weights":[0.5,1.5],"partner":{"ref":"Close#Gadget"},
           "anchor":{"ref":"Close#Transform"}}}],
         "children":[
           {"name":"Close","active":false,"components":[{"type":"Gadget"}]},
           {"template":"Assets/Res/title.tmpl","name":"Title","overrides":{"#Gadget":{"label":"override"}}}]}}
        """;

    // A body naming its model, in a field and in a list, as the switch's model warm-up reads them.
    private const string Body = """{"format":"tmpl/1","root":{"name":"Body","components":[{"type":"Gadget","fields":{"label":{"asset":"Assets/Res/body.glb"},"weights":[{"asset":"Assets/Res/title.tmpl"},{"asset":"Assets/Res/body.glb"}]}}]}}""";

    private const string Title = """{"format":"tmpl/1","root":{"name":"TitleRoot","components":[{"type":"Gadget","fields":{"label":"base","count":1}}]}}""";

    private const string Mat = "{\"format\":\"mat/1\",\"shader\":\"Toon/Soul\",\"queue\":3000,\"keywords\":[\"_SOUL\"],\"floats\":{\"_Cut\":0.5},"
        + "\"colors\":{\"_Color\":[1,0.5,0,1],\"_Rim\":\"#00FF00\"},\"vectors\":{\"_Dir\":[1,2,3]},\"textures\":{\"_MainTex\":{\"path\":\"Assets/Res/red.png\"}},\"tags\":{\"WATERMODE\":\"Both\",\"bad\":7}}";

    private static byte[] Png(int w, int h, int channels)
    {
        var pixels = new byte[w * h * channels];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        return PngCodec.Encode(pixels, w, h, channels);
    }

    private static byte[] At(int slot, byte[] file) => [(byte)slot, .. file];

    private static IEnumerable<byte[]> Corpus()
    {
        var panel = Encoding.UTF8.GetBytes(Panel);
        var mat = Encoding.UTF8.GetBytes(Mat);
        yield return At(0, panel);
        yield return At(0, Encoding.UTF8.GetBytes(Title));
        yield return At(0, Encoding.UTF8.GetBytes(Body));
        foreach (var tmpl in ContentFiles.All(".tmpl")) yield return At(0, tmpl);
        // Nesting near the reader's depth limit: each level is one child object and its list.
        yield return At(0, Encoding.UTF8.GetBytes("{\"format\":\"tmpl/1\",\"root\":" + string.Concat(Enumerable.Repeat("{\"name\":\"n\",\"children\":[", 126))
            + "{\"name\":\"leaf\"}" + string.Concat(Enumerable.Repeat("]}", 126)) + "}"));
        yield return At(1, mat);
        yield return At(2, Png(2, 1, 3));
        yield return At(2, Png(5, 3, 4));
        yield return At(2, Png(16, 16, 4));
        yield return At(3, panel);
        yield return At(3, mat);
        yield return At(3, Png(3, 2, 4));
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        // Templates may name Lua-bound components, and the Lua environment is process-wide: the target holds the
        // shared client state like the other targets that reach it.
        yield return new FuzzTarget("assets", Corpus, () => SharedState.Open(() => new AssetFixture(), f => input =>
        {
            if (input.Length == 0) return;
            var (path, type) = Slots[input[0] % Slots.Length];
            // An image as a pack's asynchronous load decodes it on its worker, then makes it at the drain.
            if (type == typeof(Texture2D) && AssetStore.DecodeAhead(path, input[1..], type) is { } ahead)
                EngineObject.DestroyNow(AssetStore.MakeDecoded(path, ahead));
            File.WriteAllBytes(Path.Combine(f.Content, path), input[1..]);
            Assets.UnloadUnused();
            var asset = type == typeof(ObjectTemplate) ? Assets.Load<ObjectTemplate>(path)
                : type == typeof(Material) ? Assets.Load<Material>(path)
                : type == typeof(Texture2D) ? Assets.Load<Texture2D>(path)
                : Assets.Load<EngineObject>(path);
            if (asset is ObjectTemplate template)
            {
                var made = SceneObject.Instantiate(template);
                EngineObject.Destroy(made);
                f.Host.Step();
                // The switch's model warm-up walks the same template for the models it names.
                Assets.WarmModelReader(template).GetAwaiter().GetResult();
            }
        }))
        {
            TestInputs = 2000,
            MaxLength = 8192,
            Tokens = [.. JsonTargets.JsonTokens, "\"ref\":"u8.ToArray(), "\"template\":"u8.ToArray(), "{\"asset\":\"Assets/Res/body.glb\"}"u8.ToArray(), "#Gadget"u8.ToArray(), "IHDR"u8.ToArray(), "IDAT"u8.ToArray(), [0x00, 0x00, 0x40, 0x00]],
        };
    }

    private sealed class AssetFixture : IDisposable
    {
        public readonly string Content = Path.Combine(Path.GetTempPath(), "fuzz-content-" + Guid.NewGuid().ToString("N"));
        public readonly HeadlessHost Host;

        public AssetFixture()
        {
            var res = Path.Combine(Content, "Assets/Res");
            Directory.CreateDirectory(res);
            File.WriteAllText(Path.Combine(res, "title.tmpl"), Title);
            File.WriteAllBytes(Path.Combine(res, "red.png"), Png(2, 1, 3));
            File.WriteAllBytes(Path.Combine(res, "body.glb"), ModelFileWriter.Write(ContentGen.Characters.CharacterKinds.Pet().Build("body")));
            foreach (var (path, _) in Slots) File.WriteAllBytes(Path.Combine(Content, path), []);
            var config = HeadlessHost.ForTests();
            config.ContentRoot = Content;
            Host = new HeadlessHost(config);
            // Loads the test assembly whose component the templates name.
            GC.KeepAlive(typeof(Gadget));
        }

        public void Dispose()
        {
            Host.Dispose();
            Directory.Delete(Content, recursive: true);
        }
    }
}

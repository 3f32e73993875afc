/*
 * Writes each input to "block0" in a temporary folder and reads it back through the real file
 * paths. One target opens packs at offsets inside the block, loads what they hold and unloads
 * them; the other starts the bundle manager on two manifest entries and loads a bundle. Both rely
 * on Fixture for the folder, the host and the reset around them, and each input overwrites the
 * block left by the one before.
 */
using System.Buffers.Binary;
using System.Text;
using AssetBundles;
using BundleTool;
using Engine;
using Game.Tests.Resources;

namespace Fuzz.Tests.Targets;

/// <summary>
/// Block files as the bundle side reads them: packs opened at an offset (then every asset loaded and every template
/// built), and the two manifest entries read at start-up. A bad file is refused with a log line, never an exception.
/// </summary>
public sealed class BundleTargets : IFuzzTargets
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The assets name one another: Nested.tmpl holds T.tmpl as a child, and both the material and
    /// the variant list name the shader "UI/A". Renaming one entry means changing the text that
    /// names it.
    /// </summary>
    private static byte[] Pack() => PackWriter.Write([
        new("Assets/Res/ui/T.tmpl", Utf8(BundleFixture.Template("T"))),
        new("Assets/Res/ui/Nested.tmpl", Utf8("""{"format":"tmpl/1","root":{"name":"N","children":[{"template":"Assets/Res/ui/T.tmpl"}]}}""")),
        new(BundleFixture.TexturePath, BundleFixture.Png),
        new("Assets/Res/ui/M.mat", Utf8("""{"format":"mat/1","shader":"UI/A","textures":{"_MainTex":{"path":"Assets/Res/art/tex/a.png"}}}""")),
        new("Assets/Res/shader/A.shader", Utf8("""{"name":"UI/A","passes":[]}""")),
        new("Assets/Res/shader/V.shadervariants", Utf8("""{"format":"svc/1","variants":[{"shader":"UI/A","keywords":["K"]}]}""")),
        new("Assets/Res/t.txt", Utf8("text")),
    ]);

    /// <summary>A block file: a lead byte, then the pack (opened at offset 1).</summary>
    private static IEnumerable<byte[]> Blocks()
    {
        yield return [BundleBuilder.LeadByte, .. Pack()];
        // Two packs back to back, each behind its own lead byte, so that the second offset tried
        // by the target lands on a real pack.
        yield return [BundleBuilder.LeadByte, .. PackWriter.Write([new("Assets/Res/a.txt", Utf8("a"))]), BundleBuilder.LeadByte, .. Pack()];
    }

    private static IEnumerable<byte[]> Manifests()
    {
        var a = new BundleContents("a");
        var b = new BundleContents("b");
        var c = new BundleContents("c");
        b.Dependencies.Add("a");
        c.Dependencies.Add("a");
        c.Dependencies.Add("b");
        var ordered = new[] { a, b, c };
        // Each number is the bundle's position in the ordered array, and the two must stay in
        // step. Dependencies come before the bundles that need them.
        var index = new Dictionary<string, int> { ["a"] = 0, ["b"] = 1, ["c"] = 2 };
        // A zero byte stands before each entry. The target takes bytes 1 to 4 as the length of the
        // names entry, so a length of 20 puts the dependencies entry at 25.
        yield return [0, .. BundleBuilder.Manifest(BundleBuilder.NamesPayload(ordered)), 0, .. BundleBuilder.Manifest(BundleBuilder.DepsPayload(ordered, index))];
        yield return [0, .. BundleBuilder.Manifest([]), 0, .. BundleBuilder.Manifest([])];
    }

    private sealed class Fixture : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "fuzz-bundles-" + Guid.NewGuid().ToString("N"));
        public readonly HeadlessHost Host;

        public Fixture()
        {
            Directory.CreateDirectory(Dir);
            BundleFixture.Reset();
            Host = new HeadlessHost(HeadlessHost.ForTests());
        }

        public void Dispose()
        {
            // The list is copied first because unloading may change the set being walked. Packs go
            // before the host is disposed.
            foreach (var p in Engine.Pack.AllOpen.ToArray()) p.Unload(true);
            Host.Dispose();
            BundleFixture.Reset();
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // failing the run.
            try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        }
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("pack-at-offset", Blocks, () =>
        {
            var f = new Fixture();
            return new FuzzSession(input =>
            {
                var path = Path.Combine(f.Dir, "block0");
                File.WriteAllBytes(path, input);
                var opened = new List<Engine.Pack>();
                // The first pack starts at 1, behind the lead byte. If it is 100 bytes long it
                // ends at 100, the next lead byte is at 101 and the second pack starts at 102,
                // which is 1 + 100 + 1. Inputs of five bytes or fewer try offset 1 twice.
                foreach (var offset in new long[] { 1, input.Length > 5 ? 1 + PackLength(input) + 1 : 1 })
                {
                    var pack = Engine.Pack.OpenFromFile(path, offset);
                    if (pack is null) continue;
                    opened.Add(pack);
                    foreach (var name in pack.AssetNames)
                        if (pack.LoadAsset<EngineObject>(name) is ObjectTemplate t) EngineObject.Destroy(SceneObject.Instantiate(t));
                    pack.LoadAll<Shader>();
                    foreach (var svc in pack.LoadAll<ShaderVariantCollection>()) svc.WarmUp();
                }
                // Opens the first pack again by the asynchronous route while the others are still
                // held. It gets two host steps, and an open with no pack by then is passed over.
                var later = Engine.Pack.OpenFromFileAsync(path, 1);
                f.Host.Step(2);
                if (later.Pack is { } p) opened.Add(p);
                // Collected packs are unloaded before the next input rewrites the same path.
                foreach (var p2 in opened) p2.Unload(true);
                f.Host.Step();
            }, f.Dispose);
        })
        {
            TestInputs = 600,
            MaxLength = 16384,
            Tokens = [.. JsonTargets.JsonTokens, "EPAK"u8.ToArray(), "pack.json"u8.ToArray(), "PK\x03\x04"u8.ToArray(), "PK\x01\x02"u8.ToArray(), "PK\x05\x06"u8.ToArray(), "\"template\":"u8.ToArray()],
        };

        yield return new FuzzTarget("bundle-manifest", Manifests, () => SharedState.Open(() => new Fixture(), f => input =>
        {
            var block = Path.Combine(f.Dir, "block0");
            File.WriteAllBytes(block, input);
            // The names entry lies at 0; the dependencies follow where the names entry says it ends.
            long deps = input.Length >= 5 ? Math.Clamp(5L + BinaryPrimitives.ReadInt32BigEndian(input.AsSpan(1, 4)), 0, uint.MaxValue) : 0;
            // All three entries point into the one block, so bundle "a" is loaded from the
            // manifest bytes themselves. The offset was clamped to the range of uint, so the cast
            // loses nothing; a length of -10 gives -5 and becomes 0.
            var map = new Dictionary<string, ABItem>(StringComparer.Ordinal)
            {
                [AssetBundleManifestLoader.s_ABNameListFile] = new("", "block0", 0, 0),
                [AssetBundleManifestLoader.s_ABDependenceListFile] = new("", "block0", (uint)deps, 0),
                ["a"] = new("", "block0", 0, 0),
            };
            // Reset comes before Instance is read, so that one input's manifest does not carry
            // over to the next.
            AssetBundleManager.ResetForTests();
            var manager = AssetBundleManager.Instance;
            manager.InitByCustomDataSync(new(StringComparer.Ordinal), map, f.Dir + "/", f.Dir + "/");
            // An unusable manifest ends the input here; the code below relies on CustomManifest
            // being set.
            if (!manager.Initialized) return;
            // Sixteen names at the most, which bounds the work when a manifest lists many bundles.
            foreach (var name in manager.CustomManifest!.Bundles.Take(16)) manager.GetDirectDependencies(name);
            manager.LoadAssetBundle("a");
            manager.UnloadBundle("a", true, false);
        }))
        {
            TestInputs = 1500,
            MaxLength = 4096,
        };
    }

    /// <summary>
    /// Reads the little-endian length at bytes 8 to 15 of the pack, one further on in the input
    /// because of the lead byte, and adds the header. Too short an input gives 0, as does a
    /// negative sum.
    /// </summary>
    private static long PackLength(byte[] input) =>
        input.Length >= 1 + PackWriter.HeaderSize ? Math.Clamp(BinaryPrimitives.ReadInt64LittleEndian(input.AsSpan(9, 8)) + PackWriter.HeaderSize, 0, int.MaxValue) : 0;
}

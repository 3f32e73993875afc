/*
 * Gives resource tests a small known set of asset bundles on disk and a bundle manager started on
 * them. Constructing the fixture clears the static managers and starts a host; a test then calls
 * Init, which writes the bundles to the inner folder and hands the resulting map to the singleton
 * manager. Tests that need another set assemble it with Bundle and pass it to Init. Since the
 * managers are shared by the whole process, two live fixtures would disturb each other, and
 * Dispose has to run before the next one starts.
 */
using System.Text;
using AssetBundles;
using BundleTool;
using Engine;
using Game.Core;
using Game.Resources;
using Game.Util;

namespace Game.Tests.Resources;

/// <summary>
/// A host and a bundle folder written by the bundle tool into a temporary folder: bundle B (a template) depends on
/// bundle A (the atlas of the picture it shows). Resets the process-wide resource state on both ends.
/// </summary>
internal sealed class BundleFixture : IDisposable
{
    public const string TexturePath = "Assets/Res/art/tex/a.png";
    public const string AtlasPath = "Assets/Res/ui/texture/common/a.png";
    public const string TemplatePath = "Assets/Res/test/B.tmpl";
    public const string TextPath = "Assets/Res/test/notes.txt";
    public static readonly string A = CommonUtility.GetBundleName(TexturePath);
    public static readonly string Atlas = CommonUtility.GetAtlasABName("common");
    public static readonly string B = CommonUtility.GetBundleName(TemplatePath);
    public static readonly string C = CommonUtility.GetBundleName(TextPath);

    public string Root { get; } = Directory.CreateTempSubdirectory("bundles-").FullName;
    public string Inner => Path.Combine(Root, "inner") + "/";
    public string Patched => Path.Combine(Root, "patched") + "/";
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public Dictionary<string, ABItem> Map { get; private set; } = new();
    /// <summary>
    /// Handed to the manager by Init, so a test that wants patched bundles fills it before that
    /// call.
    /// </summary>
    public Dictionary<string, string> PatchedList { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Six bytes make 2 x 1 pixels of 3 channels: one red pixel and one green.
    /// </summary>
    public static readonly byte[] Png = PngCodec.Encode([255, 0, 0, 0, 255, 0], 2, 1, 3);

    public static string Template(string name) =>
        "{\"format\":\"tmpl/1\",\"root\":{\"name\":\"" + name + "\",\"components\":[{\"type\":\"UiImage\",\"fields\":{\"Texture\":{\"asset\":\"" + TexturePath + "\"}}}]}}";

    public BundleFixture()
    {
        // Clears what an earlier test left in the statics before the new host is created.
        Reset();
        Host = new HeadlessHost(HeadlessHost.ForTests());
    }

    public static void Reset()
    {
        AssetBundleManager.ResetForTests();
        BaseAssetPool.ResetForTests();
        ShaderAssetPool.ResetForTests();
        UpdateManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        GODestroyQueue.ResetForTests();
        EventMgr.ResetForTests();
        ResLoad.ResetForTests();
        ResPoolManager.ResetForTests();
    }

    public static BundleContents Bundle(string name, params (string Path, byte[] Bytes)[] assets)
    {
        var s = new BundleContents(name);
        foreach (var (p, b) in assets) s.Assets[p] = b;
        return s;
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The standard set: A (picture), B (template, depends on A), C (text, depends on nothing), shaders.</summary>
    public List<BundleContents> Standard()
    {
        var b = Bundle(B, (TemplatePath, Text(Template("FromBlock"))));
        b.Dependencies.Add(A);
        // Two of the shaders share the name UI/Same but differ in their passes, which gives tests
        // a name clash within one bundle.
        return
        [
            Bundle(A, (TexturePath, Png)),
            b,
            Bundle(C, (TextPath, Text("notes"))),
            Bundle(Atlas, (AtlasPath, Png)),
            Bundle(BundleBuilder.ShaderBundle,
                ("Assets/Res/shader/A.shader", Text("""{"name":"UI/Same","passes":[]}""")),
                ("Assets/Res/shader/B.shader", Text("""{"name":"UI/Same","passes":[1]}""")),
                ("Assets/Res/shader/C.shader", Text("""{"name":"UI/Other","passes":[]}"""))),
        ];
    }

    public AssetBundleManager Init(List<BundleContents>? bundlesToWrite = null)
    {
        Map = BundleBuilder.Write(Inner, bundlesToWrite ?? Standard());
        AssetBundleManager.Instance.InitByCustomDataSync(PatchedList, Map, Patched, Inner);
        return AssetBundleManager.Instance;
    }

    public void Dispose()
    {
        // The copy lets the loop go on if unloading changes AllOpen. Packs are unloaded before the
        // folder that holds their files is deleted.
        foreach (var p in Pack.AllOpen.ToArray()) p.Unload(true);
        Host.Dispose();
        Log.Dispose();
        Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;
using Game.Resources;

namespace Benchmarks;

/// <summary>
/// One frame in which 50 avatars each complete their five parts (face, hair, body, weapon, wing): the completion
/// routine copies every part and binds its meshes to the avatar's skeleton by sibling-index paths; beside it, the
/// same copies bound by a bone-name lookup over the same skeleton.
/// </summary>
[MemoryDiagnoser]
public class AppearanceCompletionBenchmarks
{
    private const int Bones = 24, PartsPerAvatar = 5;
    private static readonly AppearancePart[] s_kinds =
        [AppearancePart.Shaping_Face, AppearancePart.Shaping_Hair, AppearancePart.Shaping_Body, AppearancePart.Weapon, AppearancePart.Outfit_Wing];

    private HeadlessHost? m_host;
    private SceneObject[] m_templates = [];
    private ViewAvatar[] m_views = [];
    private AsyncLoadResult[][] m_results = [];

    [Params(50)]
    public int Avatars;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        ViewEntity.WingRows = _ => null;
        m_templates = s_kinds.Select(k => Part(k.ToString())).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [IterationSetup]
    public void MakeAvatars()
    {
        foreach (var v in m_views)
            if (EngineObject.IsAlive(v)) EngineObject.Destroy(v.Object);
        m_host!.Step();
        m_views = new ViewAvatar[Avatars];
        m_results = new AsyncLoadResult[Avatars][];
        for (int i = 0; i < Avatars; i++)
        {
            var obj = new SceneObject("avatar" + i);
            var view = obj.Add<ViewAvatar>();
            view.m_id = i + 1;
            Skeleton(obj.Transform, "a");
            view.m_rootBonePoint = obj.Transform.FindPath("Bip001");
            view.m_wingBone = new SceneObject("wingBone", view.m_rootBonePoint).Transform;
            view.loadingBodyName = "Shaping_Body";
            view.loadingWeaponName = "Weapon";
            view.loadingFaceName = "Shaping_Face";
            view.loadingHairName = "Shaping_Hair";
            m_views[i] = view;
            m_results[i] = s_kinds.Select((k, p) => new AsyncLoadResult
            {
                m_bIsDone = true,
                m_oAssetObject = m_templates[p],
                m_oParam = new AppearanceParam { appearancePart = k, loadingName = k is AppearancePart.Outfit_Wing ? "" : k.ToString() },
            }).ToArray();
        }
    }

    [Benchmark(Baseline = true)]
    public int NameKeyedRemap()
    {
        int bound = 0;
        foreach (var view in m_views)
        {
            var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
            Index(view.m_rootBonePoint!, byName);
            for (int p = 0; p < PartsPerAvatar; p++)
            {
                var copy = SceneObject.Instantiate(m_templates[p], view.Transform);
                foreach (var r in copy.FindAllInTree<SkinnedMeshRenderer>(includeInactive: true))
                {
                    var bones = r.Bones;
                    var rebuilt = new Transform[bones.Length];
                    for (int b = 0; b < bones.Length; b++)
                        if (byName.TryGetValue("a" + bones[b].Object.Name[1..], out var t)) { rebuilt[b] = t; bound++; }
                    r.Bones = rebuilt;
                }
            }
        }
        return bound;
    }

    [Benchmark]
    public int CompleteFiveParts()
    {
        int shown = 0;
        for (int i = 0; i < m_views.Length; i++)
        {
            var view = m_views[i];
            foreach (var r in m_results[i]) view.AsynLoadAppearanceFinishCallback(r, "");
            if (view.currentBody != null) shown++;
        }
        return shown;
    }

    // A humanoid-sized chain of bones: Bip001 with a spine of six and three limbs of six.
    private static Transform Skeleton(Transform parent, string prefix)
    {
        var root = new SceneObject("Bip001", parent).Transform;
        int made = 1;
        for (int limb = 0; limb < 4 && made < Bones; limb++)
        {
            var at = root;
            for (int k = 0; k < 6 && made < Bones; k++, made++)
                at = new SceneObject($"{prefix}{limb}_{k}", at).Transform;
        }
        return root;
    }

    private static void Index(Transform t, Dictionary<string, Transform> into)
    {
        into[t.Object.Name] = t;
        foreach (var c in t.Children) Index(c, into);
    }

    private static SceneObject Part(string name)
    {
        var part = new SceneObject(name);
        var root = Skeleton(part.Transform, "p");
        var mesh = new SceneObject(name + "-mesh", part.Transform).Add<SkinnedMeshRenderer>();
        mesh.SharedMaterials = [new Material(null, name)];
        var all = new List<Transform>();
        Collect(root, all);
        mesh.Bones = all.Skip(1).ToArray();
        // Active as the shipped parts are: only active meshes are bound to the view's skeleton.
        return part;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;
using Game.Resources;

namespace Benchmarks;

/// <summary>
/// One frame in which 50 avatars each complete their five parts (face, hair, body, weapon, wing): the completion
/// routine copies every part and binds its meshes to the avatar's skeleton by sibling-index paths; beside it, the
/// same copies bound by a bone-name lookup over the same skeleton. The avatars ask for their whole look first, so
/// the parts wait hidden and show together on the last one, as in play.
/// </summary>
/// <remarks>
/// Each iteration runs the frame once (the avatars are rebuilt between iterations), so a few warm-up iterations
/// would measure the code before the runtime has finished optimising it: a long-running client never runs it so.
/// </remarks>
[MemoryDiagnoser]
[WarmupCount(150)]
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
        ViewEntity.WingRows = id => new Game.Config.appearance_wingData { m_Id = id, m_resource = "wing.tmpl", m_scale = 1 };
        ViewEntity.RoleRows = id => new Game.Config.character_roleData { m_charID = id, m_resourcePath = "Assets/Res/role/" };
        ViewEntity.AppearanceLoader = (view, _, _, param) => m_requests.Add((view, param));
        m_templates = s_kinds.Select(k => Part(k.ToString())).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntity.ResetAppearanceSourcesForTests();
        m_host?.Dispose();
    }

    private readonly List<(ViewEntity view, AppearanceParam param)> m_requests = new();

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
            m_views[i] = view;
            // The whole look is asked for at once, so every part waits hidden for the last one.
            m_requests.Clear();
            view.LoadAppearance(1, new Game.Net.APPEARANCE_INFO { outfitData = new Game.Net.OUTFIT_DATAT { wingId = 1 } }, false);
            m_results[i] = m_requests.Select(r => new AsyncLoadResult
            {
                m_bIsDone = true,
                m_oAssetObject = m_templates[Array.IndexOf(s_kinds, r.param.appearancePart)],
                m_oParam = r.param,
            }).ToArray();
        }
        m_requests.Clear();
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
            if (view.currentBody is { SelfActive: true }) shown++;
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

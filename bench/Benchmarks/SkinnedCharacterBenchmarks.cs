using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The CPU side of drawing 500 sample humanoids headless: a frame that advances every animator (posing the
/// bones from the run clip) and skins every body into its drawn mesh, as the desktop drawer does before upload.
/// </summary>
[MemoryDiagnoser]
public class SkinnedCharacterBenchmarks
{
    private const float Dt = 1 / 30f;
    private HeadlessHost? m_host;
    private SkinnedMeshRenderer[] m_skins = [];

    [Params(500)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var file = Path.Combine(WorldWalk.RepositoryRoot(), "content", "Assets", "Res", "art", "characters", "humanoid", "humanoid.glb");
        var model = new Model(ModelFile.Decode("humanoid", File.ReadAllBytes(file), out var why) ?? throw new InvalidDataException(why));
        var skins = new List<SkinnedMeshRenderer>();
        for (int i = 0; i < Characters; i++)
        {
            var root = new SceneObject("c" + i);
            root.Transform.Position = new System.Numerics.Vector3(i % 25 * 2, 0, i / 25 * 2);
            model.BuildInto(root.Transform, null);
            var animator = root.Add<Animator>();
            animator.Clips.AddRange(model.Clips);
            animator.Play(AnimHash.Of("run01"), 0, i / (float)Characters);
            skins.AddRange(root.FindAllInTree<SkinnedMeshRenderer>());
        }
        m_skins = skins.ToArray();
        for (int f = 0; f < 10; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        m_host!.Step(1, Dt);
        foreach (var s in m_skins) s.BakeMesh();
    }
}

using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>
/// Whole ".glb" models: decoded, built into a node tree with their skins and levels of detail, and every clip played through a few
/// steps with the skins baked, so bad bone indices, bind poses and key curves meet the code that uses them.
/// </summary>
public sealed class ModelTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus()
    {
        yield return ModelFileWriter.Write(ContentGen.Characters.CharacterKinds.Pet().Build("pet"));
        var small = new ContentGen.Characters.CharacterRig()
            .Node("Bip001", null, new System.Numerics.Vector3(0, 1, 0))
            .Node("tail", "Bip001", new System.Numerics.Vector3(0, 0, -0.5f))
            .Box("tail", default, new System.Numerics.Vector3(0.1f, 0.1f, 0.5f));
        small.Clip("wag", 0.5f, s => (new Dictionary<string, System.Numerics.Vector3> { ["tail"] = new(0, 30 * MathF.Sin(s * MathF.Tau), 0) }, default), 0.25f);
        yield return ModelFileWriter.Write(small.Build("small"));
        // The same with its levels of detail under "lod0" and "lod1", which the built body hands to a group.
        yield return ModelFileWriter.Write(ContentGen.Characters.LodLevels.With(small.Build("small"), mesh => mesh));
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("glb-model", Corpus, () =>
        {
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                var data = ModelFile.Decode("m", input, out _);
                if (data is null) return;
                var model = new Model(data);
                var root = new SceneObject("m");
                var nodes = model.BuildInto(root.Transform, null);
                var levels = LodGroup.ModelLevels(root.Transform, nodes);
                if (levels.Count > 0) root.Add<LodGroup>().TakeModelLevels(levels);
                var animator = root.Add<Animator>();
                animator.Clips.AddRange(model.Clips);
                var skins = root.FindAllInTree<SkinnedMeshRenderer>();
                foreach (var clip in model.Clips)
                {
                    animator.Play(AnimHash.Of(clip.Name), 0, 0);
                    for (int i = 0; i < 4; i++)
                    {
                        animator.Step(0.3f);
                        foreach (var s in skins) s.BakeMesh();
                    }
                }
                EngineObject.Destroy(root);
                host.Step();
            }, host.Dispose);
        })
        {
            TestInputs = 600,
            MaxLength = 16384,
            Tokens = [.. SceneAndMeshTargets.GlbTokens, "\"skins\""u8.ToArray(), "\"joints\""u8.ToArray(), "\"inverseBindMatrices\""u8.ToArray(),
                "\"animations\""u8.ToArray(), "\"channels\""u8.ToArray(), "\"samplers\""u8.ToArray(), "\"rotation\""u8.ToArray(), "JOINTS_0"u8.ToArray()],
        };
    }
}

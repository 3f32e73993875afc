/*
 * Drives mesh and scene loading from real files in a temporary content folder. Each session makes
 * its own folder, points a headless host at it, and for every input overwrites one file and loads
 * it again; ending the session disposes the host and deletes the folder. The generated grid mesh
 * seeds the mesh target and also serves as the valid asset that the seed scene refers to. Nothing
 * here catches exceptions, so whatever a decoder or load lets out leaves the session's step.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>
/// ".glb" meshes through the decoder and the asset loader, and ".scene" files through a full scene load (decode,
/// build, activation) with a mesh and a nested template beside them, as the client loads its scenes.
/// </summary>
public sealed class SceneAndMeshTargets : IFuzzTargets
{
    /// <summary>
    /// Builds a square grid of (cells + 1)² vertices and 6 · cells² indices, so 1 cell gives 4
    /// vertices and 6 indices. Cells must be at least 1, since 0 would divide 0 by 0 in the UVs.
    /// Without uv2 the second UV set is empty, not null.
    /// </summary>
    private static MeshData Mesh(int cells, bool uv2)
    {
        var p = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) { p.Add(new Vector3(x, (x * z) % 3, z)); uv.Add(new Vector2(x / (float)cells, z / (float)cells)); }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Vertices lie row by row along x, so a + cells + 1 is the neighbour in the next z
                // row. With 1 cell, a is 0 and the triangles are 0, 2, 1 and 1, 2, 3, both wound
                // the same way.
                int a = z * (cells + 1) + x;
                t.AddRange([a, a + cells + 1, a + 1, a + 1, a + cells + 1, a + cells + 2]);
            }
        return new MeshData
        {
            Name = "m", Positions = [.. p], Normals = [.. p.Select(_ => Vector3.UnitY)], UV = [.. uv],
            UV2 = uv2 ? [.. uv] : [], Triangles = [.. t],
        };
    }

    private static IEnumerable<byte[]> MeshCorpus()
    {
        yield return MeshFileWriter.Write(Mesh(1, true));
        yield return MeshFileWriter.Write(Mesh(3, false));
    }

    /// <summary>
    /// The asset and template paths must match the files the scene target writes to its content
    /// folder; otherwise the unmutated seed would no longer reach the nested mesh and template.
    /// </summary>
    private const string Scene = """
        {"format":"scene/1","name":"fuzz","settings":{"ambient":[0.2,0.3,0.4,1],"fog":{"on":true},"lightmaps":[]},
         "roots":[{"name":"House","transform":{"pos":[1,2,3],"rot":[0,90,0]},
           "components":[{"type":"MeshRenderer","fields":{"m_mesh":{"asset":"Assets/Res/m.glb"},"lightmapIndex":2}}],
           "children":[{"name":"Door","active":false},{"template":"Assets/Res/part.tmpl","name":"Part"}]},
          {"name":"Ground","components":[{"type":"TerrainRenderer"}]},{"name":"Off","active":false}]}
        """;

    private const string Part = """{"format":"tmpl/1","root":{"name":"PartRoot","components":[{"type":"MeshRenderer"}]}}""";

    internal static readonly byte[][] GlbTokens =
    [
        "glTF"u8.ToArray(), "JSON"u8.ToArray(), [0x42, 0x49, 0x4E, 0x00], "\"accessors\""u8.ToArray(), "\"count\":"u8.ToArray(),
        "\"byteLength\":"u8.ToArray(), "\"bufferView\":"u8.ToArray(), "\"uri\":"u8.ToArray(), "\"TEXCOORD_1\""u8.ToArray(),
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("glb-mesh", MeshCorpus, () =>
        {
            // The GUID gives each session a folder of its own, so sessions running side by side do
            // not overwrite each other's input.
            var content = Path.Combine(Path.GetTempPath(), "fuzz-glb-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(content, "Assets/Res"));
            var config = HeadlessHost.ForTests();
            config.ContentRoot = content;
            var host = new HeadlessHost(config);
            var file = Path.Combine(content, "Assets/Res/m.glb");
            File.WriteAllBytes(file, []);
            return new FuzzSession(input =>
            {
                // Each input takes three routes: the bare decoder, the decode-ahead pair, and a
                // normal load from disk. The result of the first is ignored, because only its
                // failure matters.
                MeshFile.Decode("m", input, out _);
                // As a pack's asynchronous load decodes it on its worker, then makes it at the drain.
                if (AssetStore.DecodeAhead("Assets/Res/m.glb", input, typeof(Engine.Mesh)) is { } ahead)
                    EngineObject.DestroyNow(AssetStore.MakeDecoded("Assets/Res/m.glb", ahead));
                // The order matters: write the new bytes, unload what is unused, then load, so
                // that the load is not answered with an earlier input's mesh. Destroying the mesh
                // afterwards leaves nothing to build up over the session.
                File.WriteAllBytes(file, input);
                Assets.UnloadUnused();
                var mesh = Assets.Load<Engine.Mesh>("Assets/Res/m.glb");
                if (mesh is not null) EngineObject.DestroyNow(mesh);
            }, () =>
            {
                // The host goes first because its content root is the folder deleted next.
                host.Dispose();
                Directory.Delete(content, recursive: true);
            });
        })
        {
            TestInputs = 1500,
            MaxLength = 8192,
            Tokens = GlbTokens,
        };

        yield return new FuzzTarget("scene-file", () => [Encoding.UTF8.GetBytes(Scene)], () =>
        {
            var content = Path.Combine(Path.GetTempPath(), "fuzz-scene-" + Guid.NewGuid().ToString("N"));
            var res = Path.Combine(content, "Assets/Res");
            Directory.CreateDirectory(Path.Combine(content, "Assets/Scenes"));
            Directory.CreateDirectory(res);
            // These two companions stay valid and unchanged for the whole session; only the scene
            // file is replaced per input.
            File.WriteAllBytes(Path.Combine(res, "m.glb"), MeshFileWriter.Write(Mesh(2, true)));
            File.WriteAllText(Path.Combine(res, "part.tmpl"), Part);
            var file = Path.Combine(content, "Assets/Scenes/fuzz.scene");
            File.WriteAllBytes(file, []);
            var config = HeadlessHost.ForTests();
            config.ContentRoot = content;
            var host = new HeadlessHost(config);
            return new FuzzSession(input =>
            {
                File.WriteAllBytes(file, input);
                Assets.UnloadUnused();
                // The name is the scene file's name without its extension, so renaming one means
                // renaming the other. The step that follows runs the loaded scene for a frame.
                SceneSystem.LoadNow("fuzz");
                host.Step();
            }, () =>
            {
                host.Dispose();
                Directory.Delete(content, recursive: true);
            });
        })
        {
            TestInputs = 1500,
            MaxLength = 8192,
            Tokens = [.. JsonTargets.JsonTokens, "\"roots\":"u8.ToArray(), "\"settings\":"u8.ToArray(), "\"asset\":"u8.ToArray(),
                "\"template\":"u8.ToArray(), "\"components\":"u8.ToArray(), "\"children\":"u8.ToArray()],
        };
    }
}

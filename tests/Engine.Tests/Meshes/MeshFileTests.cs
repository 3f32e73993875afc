/*
 * Checks loading .glb models, and one texture, through Assets from a temporary content folder. The
 * constructor writes the files and then starts a host with that folder as its ContentRoot; Dispose
 * shuts the host down before deleting the folder. Asynchronous tests start a load and step the
 * host until the request is done. Results are compared with the source data or with another load,
 * and damaged files must give null and a reason.
 */
using System.Numerics;

namespace Engine.Tests.Meshes;

public sealed class MeshFileTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so one test's Dispose cannot delete
    /// another's files.
    /// </summary>
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "meshfile-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;

    /// <summary>
    /// The vertex arrays run in parallel, four entries each. Both triangles are wound so that the
    /// cross product of their edges points along +Y, like the normals, and UV2 differs from UV so
    /// that mixing up the two sets would show.
    /// </summary>
    internal static MeshData Quad() => new()
    {
        Name = "quad",
        Positions = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)],
        Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        UV = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        UV2 = [new(0.5f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.75f), new(0.75f, 0.75f)],
        Triangles = [0, 2, 1, 1, 2, 3],
    };

    public MeshFileTests()
    {
        Directory.CreateDirectory(Path.Combine(m_content, "Assets/Res/models"));
        File.WriteAllBytes(Path.Combine(m_content, "Assets/Res/models/quad.glb"), MeshFileWriter.Write(Quad()));
        // This is only a 12-byte GLB header: the magic, version 2 and a declared length of 99 that
        // the file does not have.
        File.WriteAllBytes(Path.Combine(m_content, "Assets/Res/models/broken.glb"), [0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 99, 0, 0, 0]);
        m_host = new HeadlessHost(new HostConfig { ContentRoot = m_content, InlineWorkers = true });
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_content, true);
    }

    [Fact]
    public void AModelReadsBackWithNormalsAndBothUvSets()
    {
        var mesh = Assets.Load<Mesh>("Assets/Res/models/quad.glb")!;
        var q = Quad();
        Assert.Equal(q.Positions, mesh.Vertices);
        Assert.Equal(q.Normals, mesh.Normals);
        Assert.Equal(q.UV, mesh.UV);
        Assert.Equal(q.UV2, mesh.UV2);
        Assert.Equal(q.Triangles, mesh.Triangles);
        // The path differs only in case and must still give the cached instance.
        Assert.Same(mesh, Assets.Load<Mesh>("assets/res/models/QUAD.glb"));
        Assert.IsType<Mesh>(Assets.Load<EngineObject>("Assets/Res/models/quad.glb"));
    }

    [Fact]
    public void AnAsynchronousLoadDecodesBeforeTheDrainAndServesTheCache()
    {
        var req = Assets.LoadAsync<Mesh>("Assets/Res/models/quad.glb");
        m_host.StepUntil(() => req.IsDone, 5);
        Assert.NotNull(req.Asset);
        Assert.Equal(4, req.Asset!.Vertices.Length);
        var again = Assets.LoadAsync<Mesh>("Assets/Res/models/quad.glb");
        m_host.StepUntil(() => again.IsDone, 5);
        Assert.Same(req.Asset, again.Asset);
    }

    [Fact]
    public void AnAsynchronousTextureLoadMatchesTheSynchronousOne()
    {
        // Four RGBA pixels, top row first: red and green, then half-transparent blue and dark
        // grey.
        var pixels = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128, 9, 9, 9, 255 };
        File.WriteAllBytes(Path.Combine(m_content, "Assets/Res/models/tex.png"), PngCodec.Encode(pixels, 2, 2, 4));
        var req = Assets.LoadAsync<Texture2D>("Assets/Res/models/tex.png");
        m_host.StepUntil(() => req.IsDone, 5);
        var async = req.Asset!;
        // Drops the cached texture so that the next load decodes the file again. Without this it
        // would return the same object, and the pixel comparison would prove nothing.
        Assets.UnloadUnused();
        var sync = Assets.Load<Texture2D>("Assets/Res/models/tex.png")!;
        Assert.NotSame(async, sync);
        Assert.Equal(sync.RawData, async.RawData);
        Assert.Equal(Color.Red, async.GetPixel(0, 1)); // the file's top-left pixel is the texture's row 1
    }

    [Fact]
    public void ATemplatesModelsLoadAheadAndItsBuildTakesTheLoadedMeshes()
    {
        File.WriteAllText(Path.Combine(m_content, "Assets/Res/models/fx.tmpl"), """
            {"format":"tmpl/1","root":{"name":"fx","children":[
              {"name":"drops","components":[{"type":"MeshRenderer","fields":{"m_mesh":{"asset":"Assets/Res/models/quad.glb"}}}]},
              {"name":"gone","components":[{"type":"MeshRenderer","fields":{"m_mesh":{"asset":"Assets/Res/models/missing.glb"}}}]}]}}
            """);
        var template = Assets.Load<ObjectTemplate>("Assets/Res/models/fx.tmpl")!;
        // A model that is not there is left to the build, which reports it as before.
        var models = Assets.LoadModelsAsync(template);
        Assert.Equal(["Assets/Res/models/quad.glb"], models.Select(m => m.Path));
        m_host.StepUntil(() => models.TrueForAll(m => m.IsDone), 5);
        var built = SceneObject.Instantiate(template);
        // Being the same instance shows that the build reused the preloaded mesh instead of
        // decoding a second one.
        Assert.Same(models[0].Asset, built.Transform.FindPath("drops")!.Object.Get<MeshRenderer>()!.SharedMesh);
    }

    [Fact]
    public void ABrokenModelIsALoggedErrorAndNoMesh()
    {
        using var log = new LogCapture();
        Assert.Null(Assets.Load<Mesh>("Assets/Res/models/broken.glb"));
        var req = Assets.LoadAsync<Mesh>("Assets/Res/models/broken.glb");
        m_host.StepUntil(() => req.IsDone, 5);
        Assert.Null(req.Asset);
        // One error comes from each load, so the second attempt reports the failure again rather
        // than quietly returning null.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("broken.glb")));
    }

    [Theory]
    [InlineData("{\"asset\":{\"version\":\"2.0\"},\"buffers\":[{\"uri\":\"../../secret.bin\",\"byteLength\":4}]}", "outside the file")]
    [InlineData("{\"asset\":{\"version\":\"2.0\"},\"buffers\":[{\"byteLength\":999999999}]}", "larger than the file")]
    [InlineData("{\"asset\":{\"version\":\"2.0\"},\"accessors\":[{\"count\":2000000000}]}", "count is out of range")]
    [InlineData("[1,2", "malformed JSON")]
    public void TheContainerIsCheckedBeforeTheModelIsRead(string json, string why)
    {
        var chunk = System.Text.Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of 4, as GLB chunks require: 5 bytes would become 8, while the 4
        // bytes of "[1,2" stay 4.
        int padded = (chunk.Length + 3) & ~3;
        var bytes = new byte[12 + 8 + padded];
        // The header and chunk header are valid, "glTF", version 2, total length, chunk length and
        // "JSON", so that decoding gets as far as the JSON and fails for the reason under test.
        BitConverter.GetBytes(0x46546C67u).CopyTo(bytes, 0);
        BitConverter.GetBytes(2u).CopyTo(bytes, 4);
        BitConverter.GetBytes((uint)bytes.Length).CopyTo(bytes, 8);
        BitConverter.GetBytes((uint)padded).CopyTo(bytes, 12);
        BitConverter.GetBytes(0x4E4F534Au).CopyTo(bytes, 16);
        // JSON allows trailing spaces, so the padding does not change how the text parses.
        for (int i = 0; i < padded; i++) bytes[20 + i] = i < chunk.Length ? chunk[i] : (byte)' ';
        Assert.Null(MeshFile.Decode("x", bytes, out var error));
        Assert.Contains(why, error);
    }
}

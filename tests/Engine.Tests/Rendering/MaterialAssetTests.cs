/*
 * Writes small material files and a texture into a temporary content root, then loads them through
 * a host to check each kind of property and how bad files are refused. A refused or missing
 * material comes back as null, and the reason for a refusal is read from the captured log. The tag
 * tests skip the disk: they feed JSON bytes straight to the shader and material readers.
 */
namespace Engine.Tests.Rendering;

public class MaterialAssetTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests that run side by side out of each other's
    /// files.
    /// </summary>
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "matassets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;

    public MaterialAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(m_content, "Assets/Res/mat"));
        // Two RGB pixels in one row, red and then green, so pixel (0, 0) must read as red.
        var png = PngCodec.Encode(new byte[] { 255, 0, 0, 0, 255, 0 }, 2, 1, 3);
        File.WriteAllBytes(Path.Combine(m_content, "Assets/Res/mat/red.png"), png);
        File.WriteAllText(Path.Combine(m_content, "Assets/Res/mat/body_soul.mat"),
            "{\"format\":\"mat/1\",\"shader\":\"Toon/Soul\",\"queue\":3000,\"keywords\":[\"_SOUL\"],\"floats\":{\"_Cut\":0.5},"
            + "\"colors\":{\"_Color\":[1,0.5,0,1],\"_Rim\":\"#00FF00\"},\"vectors\":{\"_Dir\":[1,2,3]},\"textures\":{\"_MainTex\":{\"path\":\"Assets/Res/mat/red.png\"}}}");
        // The format is a name and a major version; only the number differs from the good file.
        File.WriteAllText(Path.Combine(m_content, "Assets/Res/mat/bad.mat"), "{\"format\":\"mat/9\"}");
        // The escape is half of a surrogate pair, which cannot become valid text though its JSON
        // syntax is well formed.
        File.WriteAllText(Path.Combine(m_content, "Assets/Res/mat/surrogate.mat"), "{\"format\":\"mat/1\",\"shader\":\"\\uD800\"}");
        File.WriteAllText(Path.Combine(m_content, "Assets/Res/mat/queue.mat"), "{\"format\":\"mat/1\",\"queue\":\"x\"}");
        // The host comes last, once the files it will serve are in place.
        m_host = new HeadlessHost(new HostConfig { ContentRoot = m_content, InlineWorkers = true });
    }

    public void Dispose()
    {
        // The host goes before the folder it reads from.
        m_host.Dispose();
        Directory.Delete(m_content, true);
    }

    [Fact]
    public void MaterialFileWithItsTexture()
    {
        var m = Assets.Load<Material>("Assets/Res/mat/body_soul.mat")!;
        // The JSON holds no name, so the material takes its file's name without the extension.
        Assert.Equal(("body_soul", "Toon/Soul", 3000), (m.Name, m.Shader!.Name, m.RenderQueue));
        Assert.True(m.IsKeywordEnabled("_SOUL"));
        Assert.Equal(0.5f, m.GetFloat("_Cut"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.GetColor("_Color"));
        // A colour may be four numbers or a hex string; this one was written as #00FF00.
        Assert.Equal(Color.Green, m.GetColor("_Rim"));
        // The file gives three numbers, and the missing fourth reads as 0.
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 0), m.GetVector("_Dir"));
        var tex = m.GetTexture("_MainTex")!;
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(0, 0));
        // Asking for the base type still yields a Material.
        Assert.IsType<Material>(Assets.Load<EngineObject>("Assets/Res/mat/body_soul.mat"));
    }

    [Theory]
    [InlineData("Assets/Res/mat/surrogate.mat", "not valid JSON")]
    [InlineData("Assets/Res/mat/queue.mat", "queue")]
    public void ADamagedMaterialIsALoggedNull(string path, string reason)
    {
        using var log = new LogCapture();
        Assert.Null(Assets.Load<Material>(path));
        Assert.Contains(log.Errors, e => e.Contains(reason));
    }

    [Fact]
    public void UnknownMajorIsRefused()
    {
        // The lines of this thread only: a test running beside this one logs through the same sinks.
        using (var log = new LogCapture())
        {
            Assert.Null(Assets.Load<Material>("Assets/Res/mat/bad.mat"));
            Assert.True(log.Contains("mat/9"));
        }
        Assert.Null(Assets.Load<Material>("Assets/Res/mat/missing.mat"));
    }
}

/// <summary>Tags a material answers: its own file's, else its shader document's, else the default; copies keep them.</summary>
public sealed class MaterialTagTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheMaterialsOwnTagComesBeforeItsShadersAndOnlyTextTagsAreRead()
    {
        // The materials below refer to this shader only by its name, so it must be read before
        // them.
        var shader = ShaderFile.Read(System.Text.Encoding.UTF8.GetBytes("{\"name\":\"Water/Tagged\",\"tags\":{\"WATERMODE\":\"Refractive\",\"Queue\":3}}"), out var error)!;
        Assert.Equal("", error);
        Assert.Equal("Refractive", shader.GetTag("WATERMODE"));
        // The Queue tag is a number, so it is left out and not turned into text.
        Assert.Null(shader.GetTag("Queue"));
        var plain = MaterialReader.Read("a.mat", System.Text.Encoding.UTF8.GetBytes("{\"format\":\"mat/1\",\"shader\":\"Water/Tagged\"}"), _ => null, out _)!;
        Assert.Equal("Refractive", plain.GetTag("WATERMODE"));
        var own = MaterialReader.Read("b.mat", System.Text.Encoding.UTF8.GetBytes("{\"format\":\"mat/1\",\"shader\":\"Water/Tagged\",\"tags\":{\"WATERMODE\":\"Both\",\"n\":1}}"), _ => null, out _)!;
        Assert.Equal("Both", own.GetTag("WATERMODE"));
        // The material's own n is a number too, so the caller's default is returned.
        Assert.Equal("none", own.GetTag("n", "none"));
        Assert.Equal("Both", new Material(own).GetTag("WATERMODE"));
    }
}

/*
 * Round-trips nav mesh data through NavMeshFile, checks that malformed bytes give null and a
 * logged error, and follows a scene's nav data from load to unload. A fresh temporary content
 * folder and host are made for each test, because xUnit constructs the class anew every time. The
 * malformed cases start from File, which packs a small valid file by hand and lets a case override
 * single parts. The scene tests go through SceneSystem, with the nav file named by a scene setting
 * relative to the content folder.
 */
using System.Numerics;
using MessagePack;
using static Engine.Tests.Navigation.NavTestWorld;

namespace Engine.Tests.Navigation;

public class NavMeshFileTests : IDisposable
{
    private readonly string m_content = Directory.CreateTempSubdirectory("navfile").FullName;
    private readonly HeadlessHost m_host;

    public NavMeshFileTests()
    {
        var config = HeadlessHost.ForTests();
        // Set before the host is constructed, since the host receives its content root through
        // this configuration.
        config.ContentRoot = m_content;
        m_host = new HeadlessHost(config);
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_content, true);
    }

    [Fact]
    public void AFileWrittenReadAndWrittenAgainIsByteIdenticalAndFindsTheSamePaths()
    {
        var built = Build(Floor, Wall);
        var bytes = NavMeshFile.Write(built);
        var read = NavMeshFile.Read(bytes);
        Assert.NotNull(read);
        // Equal bytes on the second write show that reading lost nothing the format stores.
        Assert.Equal(bytes, NavMeshFile.Write(read));
        Assert.Equal(built.SpanY, read.SpanY);
        Assert.Equal(built.Agent.AgentRadius, read.Agent.AgentRadius);
        // The links come back from the spans alone.
        var a = new NavPath();
        var b = new NavPath();
        var h = NavMesh.Add(built);
        NavMesh.FindPath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), -1, a);
        // The built data must go before the read data is added; otherwise the second search could
        // be answered from the first set and prove nothing.
        NavMesh.Remove(h);
        NavMesh.Add(read);
        NavMesh.FindPath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), -1, b);
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    /// <summary>
    /// Packs ten top-level elements in the order the reader expects. The defaults agree with one
    /// another: 2 × 1 gives two columns, the starts 0, 1, 2 hold one entry more than that, and the
    /// last start, 2, equals the length of both spanY and areas. An override that breaks one of
    /// these ties makes a refused file.
    /// </summary>
    private static byte[] File(int version = 1, int sizeX = 2, int sizeZ = 1, int[]? spanStart = null, short[]? spanY = null, byte[]? areas = null)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(10);
        w.Write(version);
        w.Write(0.25f);
        w.Write(0.1f);
        w.WriteArrayHeader(3);
        w.Write(0f); w.Write(0f); w.Write(0f);
        w.Write(sizeX);
        w.Write(sizeZ);
        w.WriteArrayHeader(4);
        w.Write(0.3f); w.Write(2f); w.Write(45f); w.Write(0.4f);
        spanStart ??= [0, 1, 2];
        spanY ??= [0, 0];
        areas ??= [0, 0];
        w.WriteArrayHeader(spanStart.Length);
        foreach (var v in spanStart) w.Write(v);
        w.WriteArrayHeader(spanY.Length);
        foreach (var v in spanY) w.Write(v);
        w.WriteArrayHeader(areas.Length);
        foreach (var v in areas) w.Write(v);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Some cases are balanced so that a simple count would not catch them. In "falling" the starts
    /// 0, 2, 1 still end at the one span given, so only the drop in the middle is wrong. In "huge
    /// grid" 65536 × 65536 is 2^32, which wraps to 0 in an int, and in "negative size" -1 × -1
    /// gives a harmless-looking 1.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "version", File(version: 2) },
        { "column starts", File(sizeX: 3) },
        { "span count", File(spanY: [0, 0, 0]) },
        { "area count", File(areas: [0]) },
        { "falling", File(spanStart: [0, 2, 1], spanY: [0], areas: [0]) },
        { "first start", File(spanStart: [1, 1, 2], spanY: [0, 0], areas: [0, 0]) },
        { "area past the mask", File(areas: [0, 40]) },
        { "negative size", File(sizeX: -1, sizeZ: -1) },
        { "huge grid", File(sizeX: 1 << 16, sizeZ: 1 << 16) },
        { "truncated", File()[..^3] },
        { "not an array", [0xc0] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatDoesNotHoldTogetherIsRefusedWholeWithALoggedError(string why, byte[] bytes)
    {
        using var log = new LogCapture();
        // The case name is passed to Read as the file's name, so the log can be matched to this
        // very case.
        Assert.Null(NavMeshFile.Read(bytes, why));
        Assert.Contains(log.Errors, e => e.Contains("nav file " + why));
    }

    [Fact]
    public void ASmallWellFormedFileIsRead()
    {
        var data = NavMeshFile.Read(File());
        Assert.NotNull(data);
        // Expects a link of 1, though File packs no links: it has to be worked out from two
        // neighbouring columns with spans at the same height.
        Assert.Equal(0, data.Link(0, 0) - 1);
    }

    [Fact]
    public void ASceneNamingItsNavDataAddsItOnLoadAndRemovesItOnUnload()
    {
        Directory.CreateDirectory(Path.Combine(m_content, "nav"));
        // Needs the full name because the File method of this class hides the System.IO type.
        System.IO.File.WriteAllBytes(Path.Combine(m_content, "nav", "yard.nav"), NavMeshFile.Write(Build(Floor)));
        // The file appeared after the host was constructed, so the content is refreshed before a
        // scene asks for it.
        m_host.Context.Content.Refresh();
        SceneSystem.Register("yard", s => s.Settings[NavSceneData.SettingKey] = "nav/yard.nav");
        SceneSystem.Register("plain", _ => { });
        var yard = SceneSystem.LoadNow("yard")!;
        Assert.True(NavSceneData.HandleOf(yard).IsValid);
        Assert.True(NavMesh.NearestPoint(new Vector3(3, 0.5f, 3), out _, 2, -1));
        SceneSystem.LoadNow("plain");
        // The old scene's data is looked for only after two frames have run since the scene
        // change.
        m_host.Step(2);
        Assert.False(NavMesh.NearestPoint(new Vector3(3, 0.5f, 3), out _, 2, -1));
        Assert.Equal(0, NavMesh.DataSetCount);
    }

    [Fact]
    public void ASceneNamingAMissingFileLoadsWithoutNavDataAndLogs()
    {
        using var log = new LogCapture();
        SceneSystem.Register("bare", s => s.Settings[NavSceneData.SettingKey] = "nav/none.nav");
        SceneSystem.LoadNow("bare");
        Assert.Equal(0, NavMesh.DataSetCount);
        Assert.Contains(log.Errors, e => e.Contains("nav/none.nav"));
    }
}

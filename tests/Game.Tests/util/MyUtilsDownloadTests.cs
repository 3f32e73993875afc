/*
 * Runs MyUtils picture downloads against a local HTTP server and checks what ends up in the
 * image's sprite. Progress depends on host frames, so the tests step the host until a condition
 * holds. A failed download must leave the sprite as it was.
 */
using Engine;
using Game.Tests.Core;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public sealed class MyUtilsDownloadTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();

    public void Dispose()
    {
        m_log.Dispose();
        m_host.Dispose();
    }

    private static HeadCodeServer Serve(int status, byte[] body) => new() { Status = status, BodyBytes = body };

    private static string Url(HeadCodeServer server) => $"http://127.0.0.1:{server.Port}/pic.png";

    private static byte[] Png(int w, int h) => PngCodec.Encode(new byte[w * h * 3], w, h, 3);

    /// <summary>
    /// Gives up after 30 seconds and returns false, so a stuck download fails an assertion instead
    /// of hanging the run. The short sleep leaves the server time to answer between frames.
    /// </summary>
    private bool RunUntil(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) return false;
            m_host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void ADownloadedPictureBecomesTheWholeSpriteOfTheImage()
    {
        using var server = Serve(200, Png(5, 3));
        var image = new SceneObject("img").Add<UiImage>();
        MyUtils.ShowUrlImage(image, Url(server));
        Assert.True(RunUntil(() => image.Sprite != null));
        Assert.Equal((new Rect(0, 0, 5, 3), System.Numerics.Vector2.Zero), (image.Sprite!.rect, image.Sprite.pivot));
    }

    /// <summary>
    /// The last body keeps the start of a real PNG but is cut at 20 bytes, inside its header chunk.
    /// </summary>
    public static TheoryData<int, byte[]> Failures => new()
    {
        { 200, "not a picture"u8.ToArray() },
        { 404, Array.Empty<byte>() },
        { 200, Png(2, 2)[..20] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadOrABodyThatIsNoPictureLeavesTheImageAsItWas(int status, byte[] body)
    {
        using var server = Serve(status, body);
        var image = new SceneObject("img").Add<UiImage>();
        // The routine is advanced by hand because an unchanged image gives no sign of when the
        // download has ended.
        var routine = MyUtils.DownloadImage(image, Url(server));
        Assert.True(RunUntil(() => !routine.MoveNext()));
        Assert.Null(image.Sprite);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyAddressStartsNothing(string? url)
    {
        var image = new SceneObject("img").Add<UiImage>();
        MyUtils.ShowUrlImage(image, url!);
        m_host.Step(3);
        Assert.Null(image.Sprite);
        // An empty address must not even log an error.
        Assert.Empty(m_log.Entries);
    }
}

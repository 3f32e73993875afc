namespace Engine.Tests.Audio;

/// <summary>
/// Ogg Vorbis streams whose pages all pass their checksums but whose end positions lie: every one decodes or is
/// refused, and none keeps the decoder from returning.
/// </summary>
public sealed class OggStreamTests
{
    private static byte[] Shipped(string path) => OggDamage.Shipped(path);

    private static byte[] WithGranule(byte[] source, int page, long granule) => OggDamage.WithGranule(source, page, granule);

    // A decoder that does not return is seen as one that has not returned long after any decode would have; it is
    // left behind on its own thread.
    private static (T? Value, Exception? Error) Returning<T>(Func<T> work)
    {
        (T? Value, Exception? Error) result = default;
        var thread = new Thread(() =>
        {
            try { result = (work(), null); }
            catch (Exception ex) { result = (default, ex); }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the decoder did not return");
        return result;
    }

    private static (AudioClip? Value, Exception? Error) Decode(byte[] bytes) => Returning(() => AudioClip.Load("damaged.ogg", bytes));

    [Theory]
    [InlineData("chs/clips/dialog_line01.ogg", -1, 0L)] // the end at 0
    [InlineData("chs/clips/dialog_line01.ogg", -1, 5000L)] // an end far inside the last page's sound
    [InlineData("common/clips/music_world.ogg", -1, 30000L)] // an end before the page ahead of it
    [InlineData("common/clips/music_world.ogg", -1, 60000L)] // an end a whole page short
    [InlineData("common/clips/music_world.ogg", -1, -5L)]
    public void AStreamWhoseEndGoesBackIsRefusedAndTheDecoderReturns(string path, int page, long granule)
    {
        Assert.IsType<AudioClipFormatException>(Decode(WithGranule(Shipped(path), page, granule)).Error);
    }

    // An end a little before the last packet's sound trims it; an end past the sound keeps what was decoded; a
    // position on the way that runs ahead of its page's sound changes nothing. The shipped music is 2 s at
    // 22.05 kHz, so each of its frames is two at the mix rate.
    [Theory]
    [InlineData(-1, 88200L, 88200)]
    [InlineData(-1, 88000L, 88000)]
    [InlineData(-1, 90000L, 88448)]
    [InlineData(2, 70000L, 88200)]
    [InlineData(2, 0L, 88200)]
    public void AnEndWithinTheLastPacketTrimsTheClip(int page, long granule, int frames)
    {
        var original = AudioClip.Load("music_world.ogg", Shipped("common/clips/music_world.ogg"));
        Assert.Equal(2 * 88200, original.Frames);
        var (clip, error) = Decode(WithGranule(Shipped("common/clips/music_world.ogg"), page, granule));
        Assert.Null(error);
        Assert.Equal(2 * frames, clip!.Frames);
    }

    // A bank whose clip does not decode loads with the clips that do, and says which one it left out.
    [Fact]
    public void ABankClipThatDoesNotDecodeIsLoggedAndLeftOut()
    {
        string root = Path.Combine(Path.GetTempPath(), "ogg-bank-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        Action<LogEntry> sink = e => { lock (lines) lines.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "common", "clips"));
            File.WriteAllBytes(Path.Combine(root, "common", "clips", "line.ogg"), WithGranule(Shipped("chs/clips/dialog_line01.ogg"), -1, 0));
            File.WriteAllBytes(Path.Combine(root, "common", "clips", "good.ogg"), Shipped("chs/clips/dialog_line01.ogg"));
            File.WriteAllText(Path.Combine(root, "common", "Dialog.bank"), """{"format":"bank/1","events":[{"path":"event:/Dialog/Line","clips":["clips/line.ogg","clips/good.ogg"]}]}""");
            using var host = new HeadlessHost();
            var studio = SoundStudio.Current;
            studio.BankRoot = root + "/";
            Assert.Equal((BankLoad.Loaded, (Exception?)null), Returning(() => studio.LoadBank("common/Dialog", true)));
            Assert.Equal("good.ogg", Path.GetFileName(Assert.Single(studio.FindEvent("event:/Dialog/Line")!.Clips).Name));
            lock (lines) Assert.Contains(lines, l => l.Contains("clip clips/line.ogg of event:/Dialog/Line not loaded", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(root, true);
        }
    }
}

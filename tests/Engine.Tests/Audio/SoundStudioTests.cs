using System.Numerics;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>The studio's clips, banks, instances and mixer: what is heard, where, and for how long.</summary>
public sealed class SoundStudioTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "studio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        m_host.Dispose();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }

    private sealed class Sink : IAudioBackend
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> stereo) => Samples.AddRange(stereo.ToArray());
        public void Dispose() { }

        public (double left, double right) Rms()
        {
            double l = 0, r = 0;
            for (int i = 0; i + 1 < Samples.Count; i += 2)
            {
                l += Samples[i] * Samples[i];
                r += Samples[i + 1] * Samples[i + 1];
            }
            int n = Math.Max(1, Samples.Count / 2);
            return (Math.Sqrt(l / n), Math.Sqrt(r / n));
        }
    }

    private static AudioClip Tone(double seconds, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * AudioClip.MixRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(i * 0.06f);
        return new AudioClip("tone", s, 1);
    }

    private static SoundStudio Studio(params (SoundEventInfo info, AudioClip clip)[] events)
    {
        var studio = SoundStudio.Current;
        studio.AddBank("test/bank", events.Select(e => (e.info, new[] { e.clip })));
        return studio;
    }

    [Theory]
    [InlineData(1, 44100, 16, 1)]
    [InlineData(2, 44100, 16, 1)]
    [InlineData(1, 22050, 16, 1)]
    [InlineData(1, 44100, 8, 1)]
    [InlineData(2, 48000, 24, 1)]
    [InlineData(1, 44100, 32, 1)]
    [InlineData(1, 44100, 32, 3)]
    public void WavClipsOfEachFormatDecodeToTheMixRate(int channels, int rate, int bits, int format)
    {
        int frames = rate / 10;
        int bytesPer = bits / 8;
        var bytes = new byte[44 + frames * channels * bytesPer];
        AudioClip.WriteWavHeader(bytes, frames * channels * bytesPer, channels, rate);
        BitConverter.TryWriteBytes(bytes.AsSpan(20), (short)format);
        BitConverter.TryWriteBytes(bytes.AsSpan(28), rate * channels * bytesPer);
        BitConverter.TryWriteBytes(bytes.AsSpan(32), (short)(channels * bytesPer));
        BitConverter.TryWriteBytes(bytes.AsSpan(34), (short)bits);
        // Every sample a quarter of full scale.
        for (int i = 0; i < frames * channels; i++)
        {
            var at = bytes.AsSpan(44 + i * bytesPer);
            if (format == 3) BitConverter.TryWriteBytes(at, 0.25f);
            else if (bits == 8) at[0] = 128 + 32;
            else if (bits == 16) BitConverter.TryWriteBytes(at, (short)8192);
            else if (bits == 24) { at[0] = 0; at[1] = 0; at[2] = 0x20; }
            else BitConverter.TryWriteBytes(at, 0x20000000);
        }
        var clip = AudioClip.FromWav("t.wav", bytes);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(0.1, clip.Length, 2);
        Assert.All(clip.Samples, s => Assert.Equal(0.25f, s, 3));
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0\u0001\0\u0006\0\u0044\u00ac\0\0\0\0\0\0\0\0\u0010\0data\0\0\0\0")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0\u0002\0\u0001\0\u0044\u00ac\0\0\0\0\0\0\0\0\u0004\0data\0\0\0\0")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u00ff\u00ff\0\0")]
    [InlineData("OggS\0\u0002garbage")]
    public void ABrokenClipIsRefusedWithAFormatError(string text)
    {
        var bytes = text.Select(c => (byte)c).ToArray();
        Assert.Throws<AudioClipFormatException>(() => AudioClip.Load("bad", bytes));
    }

    [Theory]
    [InlineData("""{"events":[]}""")]
    [InlineData("""{"format":"bank/2"}""")]
    [InlineData("""{"format":"bank/1","events":[{"path":"music/login"}]}""")]
    [InlineData("""{"format":"bank/1","events":[{"path":"event:/a","clips":["../../etc/passwd"]}]}""")]
    [InlineData("""{"format":"bank/1","events":[{"path":"event:/a","clips":["/abs.wav"]}]}""")]
    [InlineData("""{"format":"bank/1","events":[{"path":"event:/a","minDistance":5,"maxDistance":2}]}""")]
    [InlineData("""{"format":"bank/1","events":[{"path":"event:/a","oneShot":"yes"}]}""")]
    [InlineData("""{"format":"bank/1","snapshots":[{"path":"snapshot:/s","categoryVolumes":{"music":-1}}]}""")]
    [InlineData("""[1,2""")]
    public void ABrokenManifestIsRefused(string json) =>
        Assert.Throws<SoundBankFormatException>(() => SoundBank.Parse("bad", Encoding.UTF8.GetBytes(json)));

    // A bank loads by its "<folder>/<bank>" name from the root; a second load is harmless; a name leaving the root is
    // refused; a missing event gives an invalid handle on which every call does nothing.
    [Fact]
    public void BanksLoadByFolderAndNameAndAMissingEventGivesAnInvalidHandle()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "common", "clips"));
        File.WriteAllBytes(Path.Combine(m_root, "common", "clips", "t.wav"), AudioClip.EncodeWav(Tone(0.2).Samples, 1));
        File.WriteAllText(Path.Combine(m_root, "common", "UI.bank"), """{"format":"bank/1","events":[{"path":"event:/UI/Click","oneShot":true,"clips":["clips/t.wav","clips/missing.wav"]}]}""");
        var studio = SoundStudio.Current;
        studio.BankRoot = m_root + "/";
        Assert.Equal(BankLoad.Loaded, studio.LoadBank("common/UI", true));
        Assert.Equal(BankLoad.AlreadyLoaded, studio.LoadBank("common/UI", true));
        Assert.Equal(BankLoad.Missing, studio.LoadBank("common/Nothing", true));
        Assert.Equal(BankLoad.Refused, studio.LoadBank("../outside", true));
        var click = studio.FindEvent("event:/UI/Click");
        Assert.NotNull(click);
        Assert.True(click.IsOneShot);
        Assert.Single(click.Clips);
        Assert.Equal(0.2, click.Length, 2);

        var none = studio.CreateInstance("event:/UI/Nothing");
        Assert.False(none.IsValid);
        none.Start();
        none.Volume = 1;
        Assert.Equal(SoundPlaybackState.InvalidHandle, none.State);
        Assert.Equal(0, studio.LiveCount);
    }

    // A bank loaded without its samples decodes an event's clips when the event's first instance is made, and that
    // instance plays them; a clip that is broken is logged then and the event stays silent, as at a bank's load.
    [Fact]
    public void ABankLoadedWithoutSamplesDecodesAnEventsClipsAtItsFirstInstance()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "common", "clips"));
        File.WriteAllBytes(Path.Combine(m_root, "common", "clips", "t.wav"), AudioClip.EncodeWav(Tone(0.2).Samples, 1));
        File.WriteAllText(Path.Combine(m_root, "common", "clips", "bad.wav"), "RIFF-not-a-wave");
        File.WriteAllText(Path.Combine(m_root, "common", "SFX.bank"), """{"format":"bank/1","events":[{"path":"event:/SFX/Hit","oneShot":true,"clips":["clips/t.wav"]},{"path":"event:/SFX/Bad","oneShot":true,"clips":["clips/bad.wav"]}]}""");
        var studio = SoundStudio.Current;
        studio.BankRoot = m_root + "/";
        Assert.Equal(BankLoad.Loaded, studio.LoadBank("common/SFX", false));
        var hit = studio.FindEvent("event:/SFX/Hit");
        Assert.NotNull(hit);
        Assert.Empty(hit.Clips);

        var sink = new Sink();
        studio.AddOutput(sink);
        var shot = studio.CreateInstance("event:/SFX/Hit");
        Assert.Single(hit.Clips);
        Assert.Equal(0.2, hit.Length, 2);
        shot.Start();
        m_host.Step(2);
        Assert.True(sink.Rms().left > 0.05);

        var bad = studio.CreateInstance("event:/SFX/Bad");
        Assert.True(bad.IsValid);
        Assert.Empty(studio.FindEvent("event:/SFX/Bad")!.Clips);
    }

    // An event's clips decoded ahead on a worker are the ones its first instance plays, whether the instance is made
    // after the worker is done or while it still runs (it then waits): the file is gone by the time the instance is
    // made, so nothing but the ahead decode can have given the clip. A broken or missing clip is logged as at a
    // first instance and the event plays silent.
    [Theory]
    [InlineData("good", true)]
    [InlineData("good", false)]
    [InlineData("corrupt", true)]
    [InlineData("corrupt", false)]
    [InlineData("missing", false)]
    public void AnEventsClipsDecodedAheadAreTheOnesItsFirstInstancePlays(string file, bool waitForWorker)
    {
        using var log = new LogCapture();
        string clips = Path.Combine(m_root, "common", "clips");
        Directory.CreateDirectory(clips);
        string clipFile = Path.Combine(clips, "m.wav");
        if (file == "good") File.WriteAllBytes(clipFile, AudioClip.EncodeWav(Tone(0.3).Samples, 1));
        else if (file == "corrupt") File.WriteAllText(clipFile, "RIFF-not-a-wave");
        File.WriteAllText(Path.Combine(m_root, "common", "Music.bank"), """{"format":"bank/1","events":[{"path":"event:/Music/World","clips":["clips/m.wav"]}]}""");
        var studio = SoundStudio.Current;
        studio.BankRoot = m_root + "/";
        Assert.Equal(BankLoad.Loaded, studio.LoadBank("common/Music", false));
        Assert.False(studio.PrepareEvent("event:/Music/Nothing"));

        Assert.True(studio.PrepareEvent("event:/Music/World"));
        Assert.False(studio.PrepareEvent("event:/Music/World"));
        if (waitForWorker)
        {
            Assert.True(SpinWait.SpinUntil(() => studio.IsEventPrepared("event:/Music/World"), TimeSpan.FromSeconds(30)));
            File.Delete(clipFile);
        }
        var sink = new Sink();
        studio.AddOutput(sink);
        var music = studio.CreateInstance("event:/Music/World");
        Assert.True(music.IsValid);
        Assert.True(studio.IsEventPrepared("event:/Music/World"));
        var info = studio.FindEvent("event:/Music/World")!;
        music.Start();
        m_host.Step(2);
        if (file == "good")
        {
            Assert.Single(info.Clips);
            Assert.Equal(0.3, info.Length, 2);
            Assert.True(sink.Rms().left > 0.05);
            Assert.DoesNotContain(log.Errors, e => e.Contains("m.wav"));
        }
        else
        {
            Assert.Empty(info.Clips);
            Assert.Equal(0, sink.Rms().left);
            Assert.Single(log.Errors, e => e.Contains("clip clips/m.wav of event:/Music/World not loaded"));
        }
        Assert.False(studio.PrepareEvent("event:/Music/World"));
    }

    // A released one-shot plays on to its clip's end and is then freed; the handle goes invalid and a new
    // instance reuses the old one under a new generation.
    [Fact]
    public void AReleasedOneShotStopsAtItsClipsEnd()
    {
        var studio = Studio((new SoundEventInfo { Path = "event:/shot", Id = "shot", IsOneShot = true }, Tone(0.5)));
        var shot = studio.CreateInstance("event:/shot");
        shot.Start();
        shot.Release();
        m_host.Step(14);
        Assert.Equal(SoundPlaybackState.Playing, shot.State);
        m_host.Step(2);
        Assert.False(shot.IsValid);
        Assert.Equal(0, studio.LiveCount);
        var next = studio.CreateInstance("event:/shot");
        Assert.True(next.Generation > shot.Generation);
        shot.Stop(SoundStop.Now);
        Assert.True(next.IsValid);
    }

    // A 3-D source left of the listener is louder on the left; turned around, the listener hears it on the right;
    // beyond the maximum distance it is silent.
    [Theory]
    [InlineData(-5, 0, true)]
    [InlineData(5, 0, false)]
    [InlineData(-5, 180, false)]
    public void ASourceLeftOfTheListenerIsLouderOnTheLeft(float x, float yaw, bool leftLouder)
    {
        var studio = Studio((new SoundEventInfo { Path = "event:/hum", Id = "hum", Loop = true, Is3D = true, MinDistance = 1, MaxDistance = 30 }, Tone(1)));
        var ears = new SceneObject("ears");
        ears.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
        ears.Add<Listener>();
        var sink = new Sink();
        studio.AddOutput(sink);
        var hum = studio.CreateInstance("event:/hum");
        hum.SetPose3D(new Vector3(x, 0, 2));
        hum.Start();
        m_host.Step(6);
        var (left, right) = sink.Rms();
        Assert.True(leftLouder ? left > 2 * right : right > 2 * left, $"left {left}, right {right}");

        hum.SetPose3D(new Vector3(x * 10, 0, 0));
        sink.Samples.Clear();
        m_host.Step(3);
        Assert.Equal((0.0, 0.0), sink.Rms());
    }

    // An attached instance follows its moving object; a fading stop ends within the fade.
    [Fact]
    public void AnAttachmentFollowsItsTransformAndAFadeEndsTheInstance()
    {
        var studio = Studio((new SoundEventInfo { Path = "event:/engine", Id = "engine", Loop = true, Is3D = true }, Tone(1)));
        var cart = new SceneObject("cart");
        cart.Transform.Position = new Vector3(1, 2, 3);
        var engine = studio.CreateInstance("event:/engine");
        studio.Attach(engine, cart.Transform, moving: true);
        engine.Start();
        Assert.Equal(new Vector3(1, 2, 3), engine.Position);
        cart.Transform.Position = new Vector3(7, 0, -2);
        m_host.Step(1);
        Assert.Equal(new Vector3(7, 0, -2), engine.Position);

        engine.Stop(SoundStop.FadeOut);
        Assert.Equal(SoundPlaybackState.Stopping, engine.State);
        m_host.Step(2);
        Assert.Equal(SoundPlaybackState.Stopped, engine.State);
        Assert.True(engine.IsValid);
    }

    // A snapshot scales its categories while it plays; music at volume 1 under a 0.3 snapshot mixes at 0.3.
    [Fact]
    public void ASnapshotScalesItsCategoriesWhileItPlays()
    {
        var flat = new AudioClip("flat", Enumerable.Repeat(0.5f, AudioClip.MixRate).ToArray(), 1);
        var studio = Studio(
            (new SoundEventInfo { Path = "event:/music", Id = "music", Loop = true, Category = "music" }, flat),
            (new SoundEventInfo { Path = "snapshot:/quiet", Id = "quiet", IsSnapshot = true, CategoryVolumes = new Dictionary<string, float> { ["music"] = 0.3f } }, flat));
        var sink = new Sink();
        studio.AddOutput(sink);
        var music = studio.CreateInstance("event:/music");
        music.Start();
        var quiet = studio.CreateInstance("snapshot:/quiet");
        quiet.Start();
        Assert.Equal(0.3f, studio.CategoryVolume("music"), 4);
        Assert.Equal(["snapshot:/quiet"], studio.ActiveSnapshots());
        m_host.Step(1);
        Assert.Equal(0.15f, sink.Samples[^1], 4);
        quiet.Stop(SoundStop.FadeOut);
        Assert.Equal(1f, studio.CategoryVolume("music"));
    }

    // Each voice message played goes into the studio as the bank "voice" again: the bank is named once among the
    // loaded ones, however many messages have played.
    [Fact]
    public void ABankAddedAgainUnderItsNameIsListedOnce()
    {
        var studio = SoundStudio.Current;
        var clip = new AudioClip("m", new float[441], 1);
        for (int i = 0; i < 3; i++)
            studio.AddBank("voice", [(new SoundEventInfo { Path = "event:/voice/message" + i, Id = "event:/voice/message" + i }, [clip])]);
        Assert.Single(studio.LoadedBanks, b => b == "voice");
        Assert.NotNull(studio.FindEvent("event:/voice/message2"));
    }
}

using ContentGen;
using Engine;
using Game.Tests.Ui;

namespace Game.Tests.Audio;

/// <summary>
/// The committed sound banks and clips are what the generator makes; every bank reads, every clip it names
/// decodes, and every event path the sound tables name is in a bank of the folders the client loads.
/// </summary>
public sealed class SoundContentTests
{
    [Fact]
    public void TheCommittedBanksAreWhatTheGeneratorMakesAndEveryClipDecodes()
    {
        // An OGG clip made before is kept while it still holds its sound, so no sox is needed to check them.
        var output = new OutputSet { PreviousRoot = UiContentTests.Content() };
        Families.Find("sound")!.Generate(output);
        var events = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(UiContentTests.Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- sound`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
            if (!path.EndsWith(".bank", StringComparison.Ordinal)) continue;
            var bank = SoundBank.Parse(path, bytes);
            foreach (var e in bank.Events)
            {
                events.Add(e.Path);
                foreach (var clip in e.ClipPaths)
                {
                    string clipPath = Path.GetDirectoryName(path)!.Replace('\\', '/') + "/" + clip;
                    Assert.True(output.Files.ContainsKey(clipPath), $"{e.Path} names {clipPath}, which is not generated");
                    Assert.True(AudioClip.Load(clip, output.Files[clipPath]).Length > 0.03);
                }
            }
        }
        Assert.Contains("fmod/common/MasterBank.bank", output.Files.Keys);
        Assert.Contains("fmod/common/MasterBank.strings.bank", output.Files.Keys);
        foreach (var path in new[] { "event:/Music/Login", "event:/Music/World", "event:/Music/WorldEast", "event:/Character/Footstep", "event:/UI/Click",
                     "event:/Dialog/Line01", "event:/Dialog/Line01_en", "snapshot:/GodScene" })
            Assert.Contains(path, events);
    }

    [Fact]
    public void TheMusicLoopsAndDialogLinesShipAsOggEncodingsOfTheirSynthesisedSound()
    {
        var oggs = ContentGen.Sound.SoundFamily.Clips().Where(c => c.Key.EndsWith(".ogg", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, oggs.Count);
        foreach (var (path, samples) in oggs)
        {
            var bytes = File.ReadAllBytes(Path.Combine(UiContentTests.Content(), "fmod", path));
            Assert.True(bytes.AsSpan(0, 4).SequenceEqual("OggS"u8), $"{path} is not an OGG file");
            var source = AudioClip.FromWav("source", AudioClip.EncodeWav(samples, 1, ContentGen.Sound.SoundFamily.Rate));
            double difference = ContentGen.Sound.OggClips.Difference(source, AudioClip.FromOgg(path, bytes));
            Assert.True(difference <= ContentGen.Sound.OggClips.Tolerance, $"{path} decodes {difference:F3} away from its source");
        }
    }

    [Theory]
    [InlineData(0.02, true)] // within what an encoder of another version may change
    [InlineData(0.5, false)] // a sound that changed
    public void AClipMadeBeforeIsKeptOnlyWhileItStillHoldsTheSound(float scale, bool kept)
    {
        var samples = ContentGen.Sound.SoundFamily.Clips()["common/clips/music_login.ogg"];
        var committed = File.ReadAllBytes(Path.Combine(UiContentTests.Content(), "fmod/common/clips/music_login.ogg"));
        var changed = samples.Select(v => v * (1 + scale)).ToArray();
        Assert.True(ContentGen.Sound.OggClips.StillHolds(committed, samples, ContentGen.Sound.SoundFamily.Rate));
        Assert.Equal(kept, ContentGen.Sound.OggClips.StillHolds(committed, changed, ContentGen.Sound.SoundFamily.Rate));
        Assert.False(ContentGen.Sound.OggClips.StillHolds(committed, samples[..^100], ContentGen.Sound.SoundFamily.Rate));
        Assert.False(ContentGen.Sound.OggClips.StillHolds([1, 2, 3, 4], samples, ContentGen.Sound.SoundFamily.Rate));
    }

    [Fact]
    public void TheShippedLoginMusicPlaysFromItsOggClipAndLoopsPastItsEnd()
    {
        var studio = new SoundStudio { BankRoot = Path.Combine(UiContentTests.Content(), "fmod") };
        Assert.Equal(BankLoad.Loaded, studio.LoadBank("common/Music", true));
        var music = studio.FindEvent("event:/Music/Login")!;
        Assert.EndsWith(".ogg", Assert.Single(music.ClipPaths), StringComparison.Ordinal);
        var clip = Assert.Single(music.Clips);
        Assert.InRange(clip.Length, 3.9, 4.1);
        var instance = studio.CreateInstance("event:/Music/Login");
        instance.Start();
        // 100 ms windows over one and a half loops: never quiet, and still playing after the clip's end.
        var block = new float[AudioClip.MixRate / 10 * 2];
        for (int w = 0; w < (int)(clip.Length * 15); w++)
        {
            studio.Mix(block);
            double sum = 0;
            foreach (float v in block) sum += v * v;
            double rms = Math.Sqrt(sum / block.Length);
            Assert.True(rms > 0.03, $"window {w} of the login music has an RMS of {rms:F4}");
        }
        Assert.Equal(SoundPlaybackState.Playing, instance.State);
        studio.Release();
    }

    // The shipped English dialog line with one change: its pages are the identification header (58 bytes), then
    // the comment and setup headers, then the audio.
    [Theory]
    [InlineData(5000, false, "checksum")] // a damaged audio page
    [InlineData(58 + 27 + 14 + 7 + 3, true, "comment length")] // the vendor length, forged under a right checksum
    [InlineData(28 + 28, true, "block sizes")] // the identification header's block sizes
    public void ADamagedOrForgedOggClipIsRefusedBeforeItIsDecoded(int offset, bool reseal, string why)
    {
        var bytes = File.ReadAllBytes(Path.Combine(UiContentTests.Content(), "fmod/en/clips/dialog_line01.ogg"));
        bytes[offset] ^= 0xF0;
        if (reseal) Reseal(bytes);
        var ex = Assert.Throws<AudioClipFormatException>(() => AudioClip.Load("line.ogg", bytes));
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
    }

    private static void Reseal(byte[] data)
    {
        for (int at = 0; at < data.Length;)
        {
            int segments = data[at + 26], length = 27 + segments;
            for (int i = 0; i < segments; i++) length += data[at + 27 + i];
            data.AsSpan(at + 22, 4).Clear();
            uint crc = 0;
            foreach (byte b in data.AsSpan(at, length))
            {
                crc ^= (uint)b << 24;
                for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at + 22), crc);
            at += length;
        }
    }
}

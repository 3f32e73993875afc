using System.Text;
using Engine;
using Engine.Tests.Audio;
using Game.Services.Voice;

namespace Fuzz.Tests.Targets;

/// <summary>Our sound banks' manifests and the clips they name: WAV of every sample format we read, and OGG Vorbis.</summary>
public sealed class SoundTargets : IFuzzTargets
{
    private static byte[] Manifest() => Encoding.UTF8.GetBytes("""
        {"format":"bank/1","events":[
          {"path":"event:/Music/Login","id":"login","loop":true,"category":"music","clips":["clips/login.wav"]},
          {"path":"event:/Combat/Hit","oneShot":true,"is3d":true,"minDistance":2,"maxDistance":40,"clips":["clips/hit.wav","clips/hit2.ogg"],
           "pick":"sequential","parameters":[{"name":"power","min":0,"max":2,"default":1,"effect":"volume"}]}],
         "snapshots":[{"path":"snapshot:/GodScene","categoryVolumes":{"music":0.3,"sfx":0.7}}]}
        """);

    private static byte[] Wav(int channels, int rate, int bits, int format)
    {
        var samples = new float[64 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        var pcm16 = AudioClip.EncodeWav(samples, channels, rate);
        if (bits == 16 && format == 1) return pcm16;
        // The same header with another sample format and a data chunk of the right size.
        int bytesPer = bits / 8, dataBytes = samples.Length * bytesPer;
        var bytes = new byte[44 + dataBytes];
        AudioClip.WriteWavHeader(bytes, dataBytes, channels, rate);
        BitConverter.TryWriteBytes(bytes.AsSpan(20), (short)format);
        BitConverter.TryWriteBytes(bytes.AsSpan(28), rate * channels * bytesPer);
        BitConverter.TryWriteBytes(bytes.AsSpan(32), (short)(channels * bytesPer));
        BitConverter.TryWriteBytes(bytes.AsSpan(34), (short)bits);
        for (int i = 0; i < samples.Length; i++)
        {
            var at = bytes.AsSpan(44 + i * bytesPer);
            if (format == 3) BitConverter.TryWriteBytes(at, samples[i]);
            else if (bits == 8) at[0] = (byte)(128 + samples[i] * 127);
            else if (bits == 24) { int v = (int)(samples[i] * 8388607); at[0] = (byte)v; at[1] = (byte)(v >> 8); at[2] = (byte)(v >> 16); }
            else BitConverter.TryWriteBytes(at, (int)(samples[i] * int.MaxValue));
        }
        return bytes;
    }

    // The start of an Ogg stream: a page header whose first packet claims to be a Vorbis identification header.
    private static byte[] OggStart()
    {
        var b = new List<byte>("OggS"u8.ToArray()) { 0, 2 };
        b.AddRange(new byte[8 + 4 + 4 + 4]);
        b.Add(1);
        b.Add(30);
        b.Add(1);
        b.AddRange("vorbis"u8.ToArray());
        b.AddRange(new byte[] { 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0xFA, 0, 0, 0, 0, 0, 0, 0xB8, 1 });
        return b.ToArray();
    }

    // Puts the right checksum into every whole page, so that a mutated stream passes the page check and reaches
    // the decoder itself.
    internal static byte[] Resealed(byte[] input)
    {
        var data = (byte[])input.Clone();
        int at = 0;
        while (at + 27 <= data.Length && data.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            int segments = data[at + 26];
            if (at + 27 + segments > data.Length) break;
            int length = 27 + segments;
            for (int i = 0; i < segments; i++) length += data[at + 27 + i];
            if (at + length > data.Length) break;
            AudioClip.SealOggPage(data.AsSpan(at, length));
            at += length;
        }
        return data;
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("sound-bank", () => [Manifest(), "{\"format\":\"bank/1\"}"u8.ToArray()], input =>
        {
            try { SoundBank.Parse("fuzz", input); }
            catch (SoundBankFormatException) { }
        })
        {
            TestInputs = 2000,
            MaxLength = 4096,
            Tokens = ["\"path\""u8.ToArray(), "\"event:/"u8.ToArray(), "\"snapshot:/"u8.ToArray(), "\"clips\""u8.ToArray(), "\"categoryVolumes\""u8.ToArray()],
        };
        yield return new FuzzTarget("wav-clip", () => [Wav(1, 44100, 16, 1), Wav(2, 22050, 16, 1), Wav(1, 8000, 8, 1), Wav(2, 48000, 24, 1), Wav(1, 44100, 32, 1), Wav(2, 44100, 32, 3)], input =>
        {
            try { AudioClip.FromWav("fuzz", input); }
            catch (AudioClipFormatException) { }
        })
        {
            TestInputs = 2000,
            MaxLength = 2048,
            Tokens = ["RIFF"u8.ToArray(), "WAVE"u8.ToArray(), "fmt "u8.ToArray(), "data"u8.ToArray()],
        };
        // The shipped dialog lines are whole Vorbis streams small enough to mutate: headers, setup and audio pages.
        yield return new FuzzTarget("ogg-clip", () => [OggStart(), .. ContentFiles.All("dialog_line01.ogg")], input =>
        {
            try { AudioClip.Load("fuzz", input); }
            catch (AudioClipFormatException) { }
        })
        {
            TestInputs = 1000,
            MaxLength = 8192,
            Tokens = ["OggS"u8.ToArray(), "vorbis"u8.ToArray()],
        };
        yield return new FuzzTarget("ogg-clip-sealed", () => [.. ContentFiles.All("dialog_line01.ogg"), .. ClipCorpus().Take(3)], input =>
        {
            try { AudioClip.Load("fuzz", Resealed(input)); }
            catch (AudioClipFormatException) { }
        })
        {
            TestInputs = 500,
            MaxLength = 8192,
            Tokens = ["OggS"u8.ToArray(), "vorbis"u8.ToArray()],
        };
        // The clips another player's voice message and a sound bank hand the decoders, through the paths the client
        // reads them on; seeded with streams whose pages pass their checksums but end behind their sound.
        yield return new FuzzTarget("voice-message-clip", ClipCorpus, () => OnHost(dir =>
        {
            var library = new TolmarStandIn();
            var play = (TolmarNative.Tolmar_PlayRecordedFile_fn)library.FindEntry("Tolmar_PlayRecordedFile")!;
            var stop = (TolmarNative.Tolmar_StopPlayFile_fn)library.FindEntry("Tolmar_StopPlayFile")!;
            var path = Path.Combine(dir, "DownloadFile.data");
            return input =>
            {
                File.WriteAllBytes(path, Resealed(input));
                int result = play(TolmarNative.Utf8Z(path));
                if (result is not (0 or (int)ErrorNo.OpenFileErr)) throw new InvalidOperationException($"playing a message gave {result}");
                stop();
            };
        }))
        { TestInputs = 600, MaxLength = 8192, Tokens = s_clipTokens };

        yield return new FuzzTarget("bank-clip", ClipCorpus, () => OnHost(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "common", "clips"));
            File.WriteAllText(Path.Combine(dir, "common", "Dialog.bank"),
                """{"format":"bank/1","events":[{"path":"event:/Dialog/Line","clips":["clips/line.ogg","clips/line.wav"]}]}""");
            return input =>
            {
                var clip = Resealed(input);
                File.WriteAllBytes(Path.Combine(dir, "common", "clips", "line.ogg"), clip);
                File.WriteAllBytes(Path.Combine(dir, "common", "clips", "line.wav"), clip);
                // A fresh studio each time, as a start-up loads its banks once.
                var studio = new SoundStudio { BankRoot = dir + "/" };
                if (studio.LoadBank("common/Dialog", true) != BankLoad.Loaded) throw new InvalidOperationException("a bank with a bad clip did not load");
                foreach (var c in studio.FindEvent("event:/Dialog/Line")!.Clips)
                    if (c.Frames > AudioClip.MaxFrames) throw new InvalidOperationException($"a clip of {c.Frames} frames");
            };
        }))
        { TestInputs = 600, MaxLength = 8192, Tokens = s_clipTokens };
    }

    private static readonly byte[][] s_clipTokens = ["OggS"u8.ToArray(), "vorbis"u8.ToArray(), "RIFF"u8.ToArray(), "data"u8.ToArray()];

    // A worker's headless host (its sound studio) and a folder of its own, both gone with the session.
    private static FuzzSession OnHost(Func<string, Action<byte[]>> run)
    {
        var host = new HeadlessHost();
        var dir = Path.Combine(Path.GetTempPath(), "fuzz-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var step = run(dir);
        return new FuzzSession(input =>
        {
            step(input);
            host.Step();
        }, () =>
        {
            host.Dispose();
            Directory.Delete(dir, true);
        });
    }

    // Whole clips of both kinds, and the shipped Ogg clips with their last page ending at 0 (the stream that kept
    // the decoder from returning) and a page short of their sound.
    private static IEnumerable<byte[]> ClipCorpus()
    {
        var line = OggDamage.Shipped("chs/clips/dialog_line01.ogg");
        yield return OggDamage.WithGranule(line, -1, 0);
        yield return OggDamage.WithGranule(line, -1, 5000);
        yield return OggDamage.WithGranule(OggDamage.Shipped("common/clips/music_world.ogg"), -1, 60000);
        yield return line;
        yield return TolmarStandIn.ToneWav(0.05);
        yield return Wav(2, 22050, 16, 1);
        yield return Wav(1, 8000, 8, 1);
    }
}

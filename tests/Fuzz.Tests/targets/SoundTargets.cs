using System.Text;
using Engine;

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
    private static byte[] Resealed(byte[] input)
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
        yield return new FuzzTarget("ogg-clip-sealed", () => [.. ContentFiles.All("dialog_line01.ogg")], input =>
        {
            try { AudioClip.Load("fuzz", Resealed(input)); }
            catch (AudioClipFormatException) { }
        })
        {
            TestInputs = 500,
            MaxLength = 8192,
            Tokens = ["OggS"u8.ToArray(), "vorbis"u8.ToArray()],
        };
    }
}

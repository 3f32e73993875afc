using System.Buffers.Binary;
using NVorbis;

namespace Engine;

/// <summary>A clip read from a file that does not hold a clip the mixer can play.</summary>
public sealed class AudioClipFormatException(string message) : IOException(message);

/// <summary>
/// Decoded sound: float samples at the mixer's rate, interleaved by channel (one or two). Clips are decoded once
/// when their bank loads; the mixer reads them without copying.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every clip is brought to, so the mixer never resamples while it plays.</summary>
    public const int MixRate = 44100;

    /// <summary>The longest clip we decode (ten minutes); a longer one is refused rather than filling the memory.</summary>
    public const int MaxFrames = MixRate * 600;

    /// <summary>The most frames an OGG file may decode to per byte of its own: silence compresses well, but not further.</summary>
    public const int MaxOggFramesPerByte = 2048;

    public AudioClip(string name, float[] samples, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples in [-1, 1] at <see cref="MixRate"/>.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Frames / MixRate;

    /// <summary>Reads a WAV or an OGG Vorbis file by its first bytes.</summary>
    public static AudioClip Load(string name, byte[] bytes)
    {
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return FromOgg(name, bytes);
        return FromWav(name, bytes);
    }

    /// <summary>Reads a RIFF WAVE file: PCM of 8, 16, 24 or 32 bits, or 32-bit float; mono or stereo.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioClipFormatException($"{name}: not a RIFF WAVE file");
        int at = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            at += 8;
            long available = data.Length - at;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) throw new AudioClipFormatException($"{name}: the format chunk is cut short");
                var fmt = data.Slice(at, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(at + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new AudioClipFormatException($"{name}: the data chunk comes before the format chunk");
                // A writer that streamed the file may leave the size unset; the rest of the file is the data then.
                int length = (int)Math.Min(size, available);
                return Decode(name, data.Slice(at, length), format, channels, rate, bits);
            }
            if (size > available) break;
            at += (int)size + (int)(size & 1);
        }
        throw new AudioClipFormatException($"{name}: no data chunk");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 2) throw new AudioClipFormatException($"{name}: {channels} channels; only mono and stereo play");
        if (rate is < 1000 or > 384000) throw new AudioClipFormatException($"{name}: a sample rate of {rate} Hz");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new AudioClipFormatException($"{name}: sample format {format} of {bits} bits is not read");
        int bytesPerSample = bits / 8;
        int frames = pcm.Length / (bytesPerSample * channels);
        if ((long)frames * MixRate / rate > MaxFrames) throw new AudioClipFormatException($"{name}: longer than {MaxFrames / MixRate} s");
        var raw = new float[frames * channels];
        for (int i = 0; i < raw.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            raw[i] = (bits, isFloat) switch
            {
                (8, _) => (s[0] - 128) / 128f,
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, _) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }
        return new AudioClip(name, Resample(raw, channels, rate), channels);
    }

    // A NaN or an overflowing float sample would poison the whole mix.
    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Reads an OGG Vorbis file (mono or stereo).</summary>
    public static AudioClip FromOgg(string name, byte[] bytes)
    {
        CheckOggPages(name, bytes);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) throw new AudioClipFormatException($"{name}: {channels} channels; only mono and stereo play");
            if (rate is < 1000 or > 384000) throw new AudioClipFormatException($"{name}: a sample rate of {rate} Hz");
            // The last page's granule position tells the stream's true length; a decoder may hand out the rest of
            // the final block beyond it, which would put a gap into every loop, so reading stops there. A stream
            // decodes to at most MaxOggFramesPerByte frames per byte of the file: a small file whose pages claim
            // hours of sound is refused before it is decoded.
            long limit = Math.Min((long)MaxFrames * rate / MixRate, (long)bytes.Length * MaxOggFramesPerByte);
            long total = reader.TotalSamples;
            if (total > limit) throw new AudioClipFormatException($"{name}: claims {total} frames, more than {limit} for its length and size");
            long want = (total > 0 ? total : limit) * channels;
            var samples = new List<float>((int)Math.Min(want, 1 << 20));
            var buffer = new float[4096 * channels];
            int read;
            while (samples.Count < want && (read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < read; i++) samples.Add(Clean(buffer[i]));
                if (samples.Count > limit * channels) throw new AudioClipFormatException($"{name}: decodes to more than {limit} frames");
            }
            int whole = samples.Count - samples.Count % channels;
            if (whole > want) whole = (int)want;
            return new AudioClip(name, Resample(samples.GetRange(0, whole).ToArray(), channels, rate), channels);
        }
        catch (AudioClipFormatException) { throw; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioClipFormatException($"{name}: not a readable OGG Vorbis file ({ex.Message})");
        }
    }

    /// <summary>
    /// Refuses a file that is not a whole run of Ogg pages with their checksums right. The decoder is not handed a
    /// damaged stream: on some damage it never returns.
    /// </summary>
    public static void CheckOggPages(string name, ReadOnlySpan<byte> data)
    {
        int at = 0, page = 0;
        uint serial = 0;
        var headers = new List<byte[]>(3);
        var packet = new List<byte>();
        while (at < data.Length)
        {
            if (data.Length - at < 27 || !data.Slice(at, 4).SequenceEqual("OggS"u8))
                throw new AudioClipFormatException($"{name}: page {page} of the Ogg stream is not a page");
            if (data[at + 4] != 0) throw new AudioClipFormatException($"{name}: page {page} has Ogg version {data[at + 4]}");
            if (page == 0 && (data[at + 5] & 2) == 0) throw new AudioClipFormatException($"{name}: the Ogg stream does not begin with its first page");
            int segments = data[at + 26];
            if (data.Length - at < 27 + segments) throw new AudioClipFormatException($"{name}: page {page} is cut short");
            int body = 0;
            foreach (byte lacing in data.Slice(at + 27, segments)) body += lacing;
            int length = 27 + segments + body;
            if (data.Length - at < length) throw new AudioClipFormatException($"{name}: page {page} is cut short");
            var bytes = data.Slice(at, length);
            if (OggCrc(bytes) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[22..]))
                throw new AudioClipFormatException($"{name}: page {page} fails its checksum");
            // The first stream's packets, until its three headers are whole.
            if (page == 0) serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
            if (headers.Count < 3 && BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]) == serial)
            {
                int offset = 27 + segments;
                foreach (byte lacing in bytes.Slice(27, segments))
                {
                    foreach (byte b in bytes.Slice(offset, lacing)) packet.Add(b);
                    offset += lacing;
                    if (lacing < 255 && headers.Count < 3)
                    {
                        headers.Add(packet.ToArray());
                        packet.Clear();
                    }
                }
            }
            at += length;
            page++;
        }
        if (page == 0) throw new AudioClipFormatException($"{name}: an empty Ogg stream");
        VorbisHeaders.Check(name, headers);
    }

    // The page checksum: CRC-32 of polynomial 0x04C11DB7, most significant bit first, from zero, over the page
    // with its checksum field read as zero.
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    // Linear resampling to the mix rate, done once at load.
    private static float[] Resample(float[] raw, int channels, int rate)
    {
        if (rate == MixRate) return raw;
        int inFrames = raw.Length / channels;
        int outFrames = (int)((long)inFrames * MixRate / rate);
        var output = new float[outFrames * channels];
        double step = (double)rate / MixRate;
        for (int f = 0; f < outFrames; f++)
        {
            double pos = f * step;
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = Math.Min(i + 1, inFrames - 1);
            for (int c = 0; c < channels; c++)
                output[f * channels + c] = raw[i * channels + c] * (1 - t) + raw[j * channels + c] * t;
        }
        return output;
    }

    /// <summary>Writes 16-bit PCM WAV bytes of interleaved samples.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> samples, int channels, int rate = MixRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        WriteWavHeader(bytes, samples.Length * 2, channels, rate);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), ToPcm16(samples[i]));
        return bytes;
    }

    internal static short ToPcm16(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);

    /// <summary>The 44-byte header of a 16-bit PCM WAV file holding <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteWavHeader(Span<byte> header, int dataBytes, int channels, int rate)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }
}

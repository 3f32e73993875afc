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
        var stream = ScanOggPages(name, bytes);
        try
        {
            // The decoder trusts the pages' end positions: one that lies behind the sound its packets hold makes it
            // trim more than a packet and never return. It is handed a copy whose positions cannot lie (none on the
            // way, and one past any sound the packets can make at the end); the stream's own end is applied here.
            using var reader = new VorbisReader(new MemoryStream(stream.Decodable(bytes), false), true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) throw new AudioClipFormatException($"{name}: {channels} channels; only mono and stereo play");
            if (rate is < 1000 or > 384000) throw new AudioClipFormatException($"{name}: a sample rate of {rate} Hz");
            // The last page's end position tells the stream's true length; a decoder may hand out the rest of the
            // final block beyond it, which would put a gap into every loop, so the clip ends there. A stream decodes
            // to at most MaxOggFramesPerByte frames per byte of the file: a small file whose pages claim hours of
            // sound is refused before it is decoded.
            long limit = Math.Min((long)MaxFrames * rate / MixRate, (long)bytes.Length * MaxOggFramesPerByte);
            long end = stream.End;
            if (end > limit) throw new AudioClipFormatException($"{name}: claims {end} frames, more than {limit} for its length and size");
            long most = Math.Min(limit, stream.MostFrames) * channels;
            var samples = new List<float>((int)Math.Min(end * channels, 1 << 20));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < read; i++) samples.Add(Clean(buffer[i]));
                if (samples.Count > most) throw new AudioClipFormatException($"{name}: decodes to more than {most / channels} frames");
            }
            long decoded = samples.Count / channels;
            // The end may cut into the last packet's sound, never further back.
            if (end < decoded - stream.LastPacketFrames)
                throw new AudioClipFormatException($"{name}: the stream ends at frame {end}, before the {decoded} frames its packets hold");
            int whole = (int)Math.Min(decoded, end) * channels;
            return new AudioClip(name, Resample(samples.GetRange(0, whole).ToArray(), channels, rate), channels);
        }
        catch (AudioClipFormatException) { throw; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioClipFormatException($"{name}: not a readable OGG Vorbis file ({ex.Message})");
        }
    }

    /// <summary>
    /// Refuses a file that is not a whole run of Ogg pages with their checksums right, sound Vorbis headers and end
    /// positions that never go back. The decoder is not handed a damaged stream: on some damage it never returns.
    /// </summary>
    public static void CheckOggPages(string name, ReadOnlySpan<byte> data) => ScanOggPages(name, data);

    private static OggStream ScanOggPages(string name, ReadOnlySpan<byte> data)
    {
        int at = 0, page = 0;
        uint serial = 0;
        var headers = new List<byte[]>(3);
        var packet = new List<byte>();
        var pages = new List<(int At, int Length, long Granule)>();
        long audioPackets = 0, last = 0;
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
            if (page == 0) serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]) == serial)
            {
                // The end position of the first stream's pages: -1 on a page where no packet ends, else the frames
                // decoded by the end of its last packet, which only grows.
                long granule = BinaryPrimitives.ReadInt64LittleEndian(bytes[6..]);
                if (granule < -1) throw new AudioClipFormatException($"{name}: page {page} ends at position {granule}");
                if (granule != -1)
                {
                    if (granule < last) throw new AudioClipFormatException($"{name}: page {page} ends at position {granule}, before the page ahead of it ({last})");
                    last = granule;
                }
                pages.Add((at, length, granule));
                // Its packets: the three headers, then the audio.
                int offset = 27 + segments;
                foreach (byte lacing in bytes.Slice(27, segments))
                {
                    if (headers.Count < 3) foreach (byte b in bytes.Slice(offset, lacing)) packet.Add(b);
                    offset += lacing;
                    if (lacing == 255) continue;
                    if (headers.Count < 3)
                    {
                        headers.Add(packet.ToArray());
                        packet.Clear();
                    }
                    else audioPackets++;
                }
            }
            at += length;
            page++;
        }
        if (page == 0) throw new AudioClipFormatException($"{name}: an empty Ogg stream");
        VorbisHeaders.Check(name, headers);
        long end = pages[^1].Granule;
        if (end <= 0) throw new AudioClipFormatException($"{name}: the Ogg stream's last page ends at position {end}: no sound");
        // A packet makes at most half a long block of sound (a quarter of the block before it and one of its own).
        int largeBlock = 1 << (headers[0][28] >> 4);
        return new OggStream(pages, end, (audioPackets + 1) * (largeBlock / 2), largeBlock / 2);
    }

    /// <summary>What the page scan learnt of a stream's first logical stream.</summary>
    private sealed record OggStream(List<(int At, int Length, long Granule)> Pages, long End, long MostFrames, int LastPacketFrames)
    {
        /// <summary>
        /// A copy of the file whose pages end at position 0 on the way and past any sound the packets can hold at
        /// the end, so the decoder hands out every frame and nothing else rests on the pages' positions.
        /// </summary>
        public byte[] Decodable(byte[] file)
        {
            var copy = (byte[])file.Clone();
            for (int i = 0; i < Pages.Count; i++)
            {
                var (at, length, granule) = Pages[i];
                long now = i == Pages.Count - 1 ? MostFrames : granule == -1 ? -1 : 0;
                if (now == granule) continue;
                var page = copy.AsSpan(at, length);
                BinaryPrimitives.WriteInt64LittleEndian(page[6..], now);
                SealOggPage(page);
            }
            return copy;
        }
    }

    /// <summary>Writes the checksum of a whole Ogg page into its header.</summary>
    public static void SealOggPage(Span<byte> page) => BinaryPrimitives.WriteUInt32LittleEndian(page[22..], OggCrc(page));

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

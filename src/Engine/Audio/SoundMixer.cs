using System.Numerics;

namespace Engine;

/// <summary>
/// The mixing arithmetic of our own: distance attenuation and equal-power panning against the listener, and the
/// inner loop that adds one clip into an interleaved stereo block.
/// </summary>
public static class SoundMixer
{
    /// <summary>
    /// Loudness at a distance: full within <paramref name="min"/>, then falling as min/d and tapering linearly to
    /// silence at <paramref name="max"/>.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min) return 1;
        if (distance >= max) return 0;
        return min / distance * ((max - distance) / (max - min));
    }

    /// <summary>
    /// Left and right gains of a 3-D source for a listener at <paramref name="ears"/> whose right is
    /// <paramref name="right"/>: equal power, centred for a source straight ahead, behind or on the listener.
    /// </summary>
    public static (float left, float right) Pan3D(Vector3 source, Vector3 ears, Vector3 right, float min, float max)
    {
        var d = source - ears;
        float dist = d.Length();
        float gain = Attenuation(dist, min, max);
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d, right) / dist, -1, 1) : 0;
        float angle = (pan + 1) * MathF.PI / 4;
        return (gain * MathF.Cos(angle), gain * MathF.Sin(angle));
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames of <paramref name="clip"/> from <paramref name="cursor"/> into
    /// <paramref name="output"/> (stereo) with the two gains; a mono clip feeds both sides, a stereo clip heard in
    /// 3-D (<paramref name="downmix"/>) is folded to mono first. Returns the frames taken, fewer at the clip's end.
    /// </summary>
    public static int Add(Span<float> output, AudioClip clip, int cursor, int frames, float left, float right, bool downmix)
    {
        int n = Math.Min(frames, clip.Frames - cursor);
        if (n <= 0) return 0;
        var src = clip.Samples.AsSpan();
        var dst = output[..(n * 2)];
        if (clip.Channels == 1)
        {
            var s = src.Slice(cursor, n);
            for (int f = 0; f < s.Length; f++)
            {
                float v = s[f];
                dst[f * 2] += v * left;
                dst[f * 2 + 1] += v * right;
            }
        }
        else if (downmix)
        {
            var s = src.Slice(cursor * 2, n * 2);
            for (int f = 0; f < n; f++)
            {
                float v = (s[f * 2] + s[f * 2 + 1]) * 0.5f;
                dst[f * 2] += v * left;
                dst[f * 2 + 1] += v * right;
            }
        }
        else
        {
            var s = src.Slice(cursor * 2, n * 2);
            for (int f = 0; f < n; f++)
            {
                dst[f * 2] += s[f * 2] * left;
                dst[f * 2 + 1] += s[f * 2 + 1] * right;
            }
        }
        return n;
    }

    /// <summary>As <see cref="Add"/>, with the gains falling by <paramref name="fadeStep"/> a frame from <paramref name="fade"/>.</summary>
    internal static int AddFading(Span<float> output, AudioClip clip, int cursor, int frames, float left, float right, bool downmix,
        ref float fade, float fadeStep)
    {
        int n = Math.Min(frames, clip.Frames - cursor);
        var src = clip.Samples;
        int taken = 0;
        for (int f = 0; f < n && fade > 0; f++, taken++)
        {
            float v = clip.Channels == 1 ? src[cursor + f]
                : downmix ? (src[(cursor + f) * 2] + src[(cursor + f) * 2 + 1]) * 0.5f : src[(cursor + f) * 2];
            float v2 = clip.Channels == 2 && !downmix ? src[(cursor + f) * 2 + 1] : v;
            output[f * 2] += v * left * fade;
            output[f * 2 + 1] += v2 * right * fade;
            fade = Math.Max(0, fade - fadeStep);
        }
        return taken;
    }
}

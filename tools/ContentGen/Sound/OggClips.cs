using System.ComponentModel;
using System.Diagnostics;
using Engine;

namespace ContentGen.Sound;

/// <summary>
/// Clips shipped as OGG Vorbis: the samples are synthesised here and encoded by sox ("sox -R", so one sox gives the
/// same bytes on every run). Another sox or libvorbis may give other bytes for the same sound, so a clip made
/// before is kept while it still decodes to what would be encoded now; regenerating on another machine then
/// leaves the committed clips alone unless their sound changed.
/// </summary>
public static class OggClips
{
    /// <summary>The Vorbis quality sox is asked for (its scale of -1 to 10).</summary>
    public const int Quality = 4;

    /// <summary>The largest RMS of the difference, relative to the source's RMS, for which a clip made before is kept.</summary>
    public const double Tolerance = 0.1;

    /// <summary>The OGG bytes of mono samples at <paramref name="rate"/>: <paramref name="previous"/> while it still holds them, else a new encoding.</summary>
    public static byte[] Encode(string name, float[] samples, int rate, byte[]? previous)
    {
        if (previous != null && StillHolds(previous, samples, rate)) return previous;
        return RunSox(name, AudioClip.EncodeWav(samples, 1, rate));
    }

    /// <summary>Whether the OGG file decodes to the samples within <see cref="Tolerance"/>.</summary>
    public static bool StillHolds(byte[] ogg, float[] samples, int rate)
    {
        AudioClip decoded;
        try
        {
            decoded = AudioClip.FromOgg("previous.ogg", ogg);
        }
        catch (AudioClipFormatException)
        {
            return false;
        }
        return Difference(AudioClip.FromWav("source.wav", AudioClip.EncodeWav(samples, 1, rate)), decoded) <= Tolerance;
    }

    /// <summary>The RMS of the difference of two clips relative to the first's RMS; infinite when their shapes differ.</summary>
    public static double Difference(AudioClip source, AudioClip other)
    {
        if (source.Channels != other.Channels || source.Frames != other.Frames) return double.PositiveInfinity;
        double diff = 0, power = 0;
        for (int i = 0; i < source.Samples.Length; i++)
        {
            double d = source.Samples[i] - other.Samples[i];
            diff += d * d;
            power += (double)source.Samples[i] * source.Samples[i];
        }
        return power == 0 ? (diff == 0 ? 0 : double.PositiveInfinity) : Math.Sqrt(diff / power);
    }

    private static byte[] RunSox(string name, byte[] wav)
    {
        string dir = Directory.CreateTempSubdirectory("contentgen-ogg-").FullName;
        try
        {
            string input = Path.Combine(dir, "in.wav"), output = Path.Combine(dir, "out.ogg");
            File.WriteAllBytes(input, wav);
            var start = new ProcessStartInfo("sox") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-R", "-D", "-q", input, "-C", Quality.ToString(System.Globalization.CultureInfo.InvariantCulture), output })
                start.ArgumentList.Add(arg);
            Process process;
            try
            {
                process = Process.Start(start) ?? throw new InvalidOperationException("sox did not start");
            }
            catch (Win32Exception ex)
            {
                throw new InvalidOperationException(
                    $"{name}: OGG clips are encoded by sox, which did not run ({ex.Message}); install it (apt-get install sox libsox-fmt-base)", ex);
            }
            using (process)
            {
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0 || !File.Exists(output))
                    throw new InvalidOperationException($"{name}: sox could not write OGG Vorbis (exit {process.ExitCode}): {errors.Trim()}");
            }
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

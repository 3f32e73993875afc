/*
 * Synthesises short mono clips from sines and seeded noise and writes them with the JSON banks
 * that refer to them. Generate takes the float samples from Clips, encodes them by file extension,
 * then builds the banks from Event and Snapshot objects. A bank names its clips relative to its
 * own folder, while Clips keys them relative to fmod/, so renaming a clip means changing both
 * places. The synthesis uses no clock and no unseeded randomness, which lets an OGG made before be
 * recognised as still holding the same sound.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ContentGen.Sound;

/// <summary>
/// The sound banks under fmod/common, fmod/chs and fmod/en, with clips synthesised here: two music loops for the
/// login and the open world (and a third for the east bank), footsteps, a hit, a skill cast, interface clicks and
/// a dialog line in each language. Every bank is our JSON manifest; its clips sit in the folder's "clips". The music
/// loops and the dialog lines ship as OGG Vorbis (<see cref="OggClips"/>, through sox), the short effects as WAV.
/// </summary>
public sealed class SoundFamily : IContentFamily
{
    /// <summary>
    /// Samples per second of all the clips. The synthesis turns seconds into sample counts with it
    /// and the encoders are given it too, so changing it changes every clip's data. Frequencies
    /// must stay below half of it, 11025 Hz, or they fold back as other tones.
    /// </summary>
    public const int Rate = 22050;
    public string Name => "sound";

    public void Generate(OutputSet output)
    {
        foreach (var (path, samples) in Clips())
        {
            string file = "fmod/" + path;
            // Only OGG looks at the file made before, since its bytes may differ between encoders;
            // WAV is encoded anew on each run.
            output.Add(file, path.EndsWith(".ogg", StringComparison.Ordinal)
                ? OggClips.Encode(file, samples, Rate, output.Previous(file))
                : AudioClip.EncodeWav(samples, 1, Rate));
        }

        output.AddText("fmod/common/MasterBank.bank", Bank([], Snapshots()));
        output.AddText("fmod/common/MasterBank.strings.bank", Bank([], []));
        output.AddText("fmod/common/Music.bank", Bank(
        [
            Event("event:/Music/Login", "clips/music_login.ogg", loop: true, category: "music"),
            Event("event:/Music/World", "clips/music_world.ogg", loop: true, category: "music"),
            Event("event:/Music/WorldEast", "clips/music_east.ogg", loop: true, category: "music"),
        ], []));
        // The footstep sets neither oneShot nor loop, so both are written as false. These three
        // events take the default "sfx" category, which the snapshots below turn down by name.
        output.AddText("fmod/common/SFX.bank", Bank(
        [
            Event("event:/Character/Footstep", "clips/footstep.wav", is3d: true, min: 2, max: 30),
            Event("event:/Combat/Hit", "clips/hit.wav", oneShot: true, is3d: true, min: 2, max: 40),
            Event("event:/Combat/SkillCast", "clips/cast.wav", oneShot: true, is3d: true, min: 2, max: 40),
        ], []));
        output.AddText("fmod/common/UI.bank", Bank(
        [
            Event("event:/UI/Click", "clips/ui_click.wav", oneShot: true, category: "ui"),
            Event("event:/UI/Open", "clips/ui_open.wav", oneShot: true, category: "ui"),
            Event("event:/UI/Close", "clips/ui_close.wav", oneShot: true, category: "ui"),
        ], []));
        // Both languages use the same relative clip path, but it resolves to different files
        // because the banks sit in different folders. The event paths differ by the "_en" suffix.
        output.AddText("fmod/chs/Dialog.bank", Bank([Event("event:/Dialog/Line01", "clips/dialog_line01.ogg", oneShot: true, category: "dialog")], []));
        output.AddText("fmod/en/Dialog.bank", Bank([Event("event:/Dialog/Line01_en", "clips/dialog_line01.ogg", oneShot: true, category: "dialog")], []));
    }

    /// <summary>The synthesised samples of every clip (mono, at <see cref="Rate"/>) by its path under fmod/.</summary>
    public static Dictionary<string, float[]> Clips() => new()
    {
        ["common/clips/music_login.ogg"] = Music([261.63, 329.63, 392.00, 523.25, 392.00, 329.63, 293.66, 349.23], 0.5),
        ["common/clips/music_world.ogg"] = Music([220.00, 261.63, 329.63, 293.66, 246.94, 293.66, 349.23, 329.63], 0.5),
        ["common/clips/music_east.ogg"] = Music([196.00, 246.94, 293.66, 392.00, 369.99, 293.66, 246.94, 220.00], 0.5),
        ["common/clips/footstep.wav"] = Noise(0.12, 900, 0.6, 11),
        ["common/clips/hit.wav"] = Hit(),
        ["common/clips/cast.wav"] = Sweep(300, 1200, 0.6, 0.35),
        ["common/clips/ui_click.wav"] = Blip(1800, 0.05, 0.5),
        ["common/clips/ui_open.wav"] = TwoTone(660, 990, 0.16, 0.4),
        ["common/clips/ui_close.wav"] = TwoTone(990, 660, 0.16, 0.4),
        ["chs/clips/dialog_line01.ogg"] = Voice(140, 1.4, 0.35),
        ["en/clips/dialog_line01.ogg"] = Voice(170, 1.2, 0.35),
    };

    /// <summary>
    /// The id repeats the path, so paths have to be distinct for ids to be. The distances are
    /// written for events that are not 3D as well, as 1 and 20 unless given.
    /// </summary>
    private static JsonObject Event(string path, string clip, bool oneShot = false, bool loop = false, bool is3d = false,
        float min = 1, float max = 20, string category = "sfx") => new()
        {
            ["path"] = path,
            ["id"] = path,
            ["oneShot"] = oneShot,
            ["loop"] = loop,
            ["is3d"] = is3d,
            ["minDistance"] = min,
            ["maxDistance"] = max,
            ["category"] = category,
            ["clips"] = new JsonArray(clip),
        };

    /// <summary>
    /// Volumes are factors by category name, and the names must match those given to Event. A
    /// category that a snapshot doesn't mention is left out of its JSON, not written as 1; Normal
    /// therefore has an empty object.
    /// </summary>
    private static JsonObject[] Snapshots() =>
    [
        Snapshot("snapshot:/Normal", new()),
        Snapshot("snapshot:/Story", new() { ["music"] = 0.5f, ["sfx"] = 0.6f }),
        Snapshot("snapshot:/Dialogue", new() { ["music"] = 0.35f, ["sfx"] = 0.5f }),
        Snapshot("snapshot:/Voice", new() { ["music"] = 0.2f, ["sfx"] = 0.2f, ["ui"] = 0.5f }),
        Snapshot("snapshot:/BeforeCatch", new() { ["music"] = 0.7f }),
        Snapshot("snapshot:/Catching", new() { ["music"] = 0.5f }),
        Snapshot("snapshot:/GodScene", new() { ["music"] = 0.3f, ["sfx"] = 0.7f }),
    ];

    private static JsonObject Snapshot(string path, Dictionary<string, float> volumes)
    {
        var v = new JsonObject();
        foreach (var (k, f) in volumes) v[k] = f;
        return new JsonObject { ["path"] = path, ["id"] = path, ["categoryVolumes"] = v };
    }

    /// <summary>
    /// The nodes passed in become children of this document. A JsonNode can have only one parent,
    /// so callers build new ones for each bank and never share them.
    /// </summary>
    private static string Bank(JsonObject[] events, JsonObject[] snapshots)
    {
        var root = new JsonObject
        {
            ["format"] = SoundBank.Format,
            ["events"] = new JsonArray(events.Cast<JsonNode>().ToArray()),
            ["snapshots"] = new JsonArray(snapshots.Cast<JsonNode>().ToArray()),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    // A loop of plucked notes over a soft drone; its end meets its start, so it repeats without a click.
    private static float[] Music(double[] notes, double noteSeconds)
    {
        // Half a second gives 11025 samples a note, so eight notes make 88200 samples, or 4
        // seconds.
        int per = (int)(noteSeconds * Rate);
        var s = new float[per * notes.Length];
        for (int n = 0; n < notes.Length; n++)
            for (int i = 0; i < per; i++)
            {
                double t = (double)i / Rate;
                // Time restarts at each note. The gain climbs from 0 to full within 5 ms, which
                // softens the attack, while the decay brings it to about 0.22 by the end of a
                // half-second note.
                double env = Math.Exp(-3 * t) * Math.Min(1, t * 200);
                double v = 0.5 * Math.Sin(2 * Math.PI * notes[n] * t) + 0.2 * Math.Sin(4 * Math.PI * notes[n] * t);
                s[n * per + i] = (float)(v * env * 0.5);
            }
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            // The drone lies an octave below the first note (261.63 Hz gives about 130.8 Hz) and
            // is timed from the start of the clip, so its phase runs on across note boundaries.
            // Notes peak below 0.35 and the drone at 0.12, so the sum stays within ±1.
            s[i] += (float)(0.12 * Math.Sin(2 * Math.PI * notes[0] / 2 * t));
        }
        return s;
    }

    /// <summary>
    /// White noise through a one-pole low-pass, fading out. The fixed seed makes the samples repeat
    /// on every run.
    /// </summary>
    private static float[] Noise(double seconds, double cutoff, double amplitude, uint seed)
    {
        var s = new float[(int)(seconds * Rate)];
        uint x = seed;
        // Share of the gap to the new sample that the filter closes per step: about 0.26 for 900
        // Hz. From roughly 3510 Hz up it is capped at 1, which means no filtering.
        double low = 0, a = Math.Min(1, 2 * Math.PI * cutoff / Rate);
        for (int i = 0; i < s.Length; i++)
        {
            // A linear congruential generator that relies on uint overflow wrapping round. The
            // next line drops its low 8 bits, the least random ones, and maps the rest to -1 up to
            // but not including 1.
            x = x * 1664525 + 1013904223;
            double white = (x >> 8) / (double)(1 << 24) * 2 - 1;
            low += a * (white - low);
            double t = (double)i / s.Length;
            s[i] = (float)(low * amplitude * 3 * (1 - t) * (1 - t));
        }
        return s;
    }

    /// <summary>
    /// Adds a 90 Hz thump to a noise burst in place. The thump has decayed to about 3% when the
    /// quarter second ends.
    /// </summary>
    private static float[] Hit()
    {
        var noise = Noise(0.25, 2500, 0.5, 29);
        for (int i = 0; i < noise.Length; i++)
        {
            double t = (double)i / Rate;
            noise[i] += (float)(0.5 * Math.Sin(2 * Math.PI * 90 * t) * Math.Exp(-14 * t));
        }
        return noise;
    }

    private static float[] Sweep(double from, double to, double seconds, double amplitude)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double u = (double)i / s.Length;
            // Phase is summed step by step because the frequency moves. Multiplying the current
            // frequency by the elapsed time instead would make a sweep from 300 to 1200 Hz end
            // near 2100 Hz.
            phase += 2 * Math.PI * (from + (to - from) * u) / Rate;
            s[i] = (float)(amplitude * Math.Sin(phase) * Math.Sin(Math.PI * u));
        }
        return s;
    }

    /// <summary>
    /// A decaying sine that starts at zero. Over 0.05 s it falls to about 5% of its amplitude, so
    /// the cut at the end is faint.
    /// </summary>
    private static float[] Blip(double freq, double seconds, double amplitude)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * freq * t) * Math.Exp(-60 * t));
        }
        return s;
    }

    /// <summary>
    /// Each tone gets half the time. With 0.16 s in all, the first has faded below 1% at the join
    /// and the second starts from zero, so they meet without a jump.
    /// </summary>
    private static float[] TwoTone(double a, double b, double seconds, double amplitude)
    {
        var first = Blip(a, seconds / 2, amplitude);
        var second = Blip(b, seconds / 2, amplitude);
        return [.. first, .. second];
    }

    // A buzz through two vowel-like resonances that glide, standing for a spoken line.
    private static float[] Voice(double pitch, double seconds, double amplitude)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double u = (double)i / s.Length, t = (double)i / Rate;
            // The pitch wavers by 8% three times a second, so 140 Hz moves between about 129 and
            // 151 Hz.
            phase += 2 * Math.PI * pitch * (1 + 0.08 * Math.Sin(2 * Math.PI * 3 * t)) / Rate;
            double f1 = 500 + 300 * Math.Sin(2 * Math.PI * 2.1 * t), f2 = 1500 + 500 * Math.Sin(2 * Math.PI * 1.3 * t);
            double v = 0;
            for (int h = 1; h <= 12; h++)
            {
                double hf = pitch * h;
                // Weighs a harmonic by its closeness to either resonance, with a floor of 0.05 so
                // none drops out. At the start, with pitch 140, the fourth harmonic (560 Hz) lies
                // near f1 = 500 and gets about 0.96, then is divided by 4 below.
                double w = Math.Exp(-Math.Pow((hf - f1) / 200, 2)) + 0.6 * Math.Exp(-Math.Pow((hf - f2) / 300, 2)) + 0.05;
                v += w * Math.Sin(h * phase) / h;
            }
            // One arch over the whole line brings it in from silence and back, and eight pulses a
            // second between 0.6 and 1 break it up like syllables.
            double env = Math.Sin(Math.PI * u) * (0.6 + 0.4 * Math.Abs(Math.Sin(2 * Math.PI * 4 * t)));
            s[i] = (float)(amplitude * v * env);
        }
        return s;
    }
}

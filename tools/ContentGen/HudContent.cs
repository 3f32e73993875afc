using System.Text.Json;
using Engine;

namespace ContentGen;

/// <summary>
/// The HUD's part of the UI content: the damage numbers' clip, in which the number's text pops up, rises and
/// shrinks away over its one-second life (written as the ".clip" text the clip player reads).
/// </summary>
public static class HudContent
{
    public const string ClipFolder = "Assets/Res/ui/anim";
    public const string DamageClip = "damage_rise";
    public const float DamageLife = 1;

    public static void Generate(OutputSet output)
    {
        output.Add($"{ClipFolder}/{DamageClip}{ClipFile.Extension}", DamageRise());
        ArtFontContent.Generate(output);
    }

    private static byte[] DamageRise()
    {
        const string text = "Main/Text";
        float[][] scale = [[0, 1.6f], [0.12f, 1], [0.7f, 1], [DamageLife, 0.5f]];
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteNumber("length", DamageLife);
            w.WriteBoolean("loop", false);
            w.WriteStartArray("curves");
            Curve(w, text, "localPosition.y", [[0, 0], [0.12f, 10], [DamageLife, 90]]);
            Curve(w, text, "localScale.x", scale);
            Curve(w, text, "localScale.y", scale);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }

    // Keys as [time, value] with flat tangents.
    private static void Curve(Utf8JsonWriter w, string path, string property, float[][] keys)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("property", property);
        w.WriteStartArray("keys");
        foreach (var k in keys)
        {
            w.WriteStartArray();
            w.WriteNumberValue(k[0]);
            w.WriteNumberValue(k[1]);
            w.WriteNumberValue(0);
            w.WriteNumberValue(0);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}

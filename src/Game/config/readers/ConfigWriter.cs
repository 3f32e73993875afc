/*
 * Writes number arrays so that ConfigReader can tell null from empty: null becomes nil, an empty
 * array a header of 0 with nothing after it.
 */
using MessagePack;

namespace Game.Config.Readers;

/// <summary>The array writers that mirror <see cref="ConfigReader"/>: nil for none, else the header and the elements.</summary>
public static class ConfigWriter
{
    public static void WriteInt32Array(ref MessagePackWriter writer, int[]? value)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(value.Length);
        foreach (var v in value) writer.Write(v);
    }

    public static void WriteUInt32Array(ref MessagePackWriter writer, uint[]? value)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(value.Length);
        // A value such as 4294967295 goes out as a positive number, and ReadUInt32 takes it back
        // unchanged.
        foreach (var v in value) writer.Write(v);
    }

    public static void WriteSingleArray(ref MessagePackWriter writer, float[]? value)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(value.Length);
        foreach (var v in value) writer.Write(v);
    }
}

using System.Text.Json.Nodes;
using Game.Config;
using Game.Util;
using MessagePack;

namespace TableTool;

/// <summary>The bytes of one table file: the object written by its generated writer, optionally LZ4 and enciphered, then read back as the client would.</summary>
public static class TableFile
{
    public static byte[] Write(string table, JsonNode? rows, bool lz4, bool encipher)
    {
        var type = TableBuilder.FileType(table);
        object value = TableBuilder.Build(table, rows);
        // The patrol-NPC file has content rules the client relies on; refuse to write a file that breaks them.
        if (value is ClientNPCData patrol && Game.Config.Readers.Own.ClientNPCDataFile.Check(patrol) is { Count: > 0 } problems)
            throw new InvalidDataException($"{table}: {string.Join("; ", problems)}");
        // Small tables would stay plain under the library's default threshold; a file asked for as LZ4 is LZ4.
        var options = lz4 ? ConfigSerializer.Options.WithCompressionMinLength(1) : ConfigSerializer.PlainOptions;
        byte[] plain = MessagePackSerializer.Serialize(type, value, options);
        byte[] file = encipher ? Encrypt.DoEncrypt(plain) : plain;

        byte[] readable = encipher ? Encrypt.Decrypt(file) : file;
        object back = MessagePackSerializer.Deserialize(type, readable, ConfigSerializer.Options)
            ?? throw new InvalidDataException($"{table}: the written file reads back as nothing");
        if (!MessagePackSerializer.Serialize(type, back, ConfigSerializer.PlainOptions).AsSpan()
                .SequenceEqual(MessagePackSerializer.Serialize(type, value, ConfigSerializer.PlainOptions)))
            throw new InvalidDataException($"{table}: the written file does not read back to the rows given");
        return file;
    }

    private static void CheckAnnounced(byte[] bytes)
    {
        if (bytes.Length == 0) throw new InvalidDataException("the written file is empty");
    }
}

/*
 * Turns a name into an int key, running its bytes through a 256-entry table built once at type
 * initialization, so names can be compared and looked up as ints.
 */
using System.Text;

namespace Engine;

/// <summary>The one hash of animator state and parameter names: CRC-32 (IEEE, reflected) of the name's UTF-8 bytes.</summary>
public static class AnimHash
{
    private static readonly uint[] s_table = BuildTable();

    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        // Names up to 128 chars use the stack, at most 387 bytes; longer ones take a heap array.
        Span<byte> buffer = name.Length <= 128 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(name.Length)];
        int n = Encoding.UTF8.GetBytes(name, buffer);
        uint crc = 0xFFFFFFFF;
        for (int i = 0; i < n; i++) crc = s_table[(crc ^ buffer[i]) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }
}

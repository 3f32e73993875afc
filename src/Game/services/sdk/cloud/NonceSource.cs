using System.Buffers.Binary;
using System.Security.Cryptography;

namespace VarnelCloud.Common;

/// <summary>
/// Our own source of the older scheme's nonces: uniform integers from 0 to 2147483646 out of the system's
/// cryptographic generator, drawn a block at a time, since one call to the generator costs as much as the signing
/// itself. Nonces travel in the clear, so holding the next few in memory gives nothing away.
/// </summary>
internal static class NonceSource
{
    private const int BlockBytes = 256;

    [ThreadStatic] private static byte[]? t_block;
    [ThreadStatic] private static int t_next;

    public static int Next()
    {
        while (true)
        {
            var block = t_block;
            int at = t_next;
            if (block is null || at > BlockBytes - 4)
            {
                block = t_block ??= new byte[BlockBytes];
                RandomNumberGenerator.Fill(block);
                at = 0;
            }
            t_next = at + 4;
            int v = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(at)) & int.MaxValue;
            // 31 random bits give 0 to 2147483647; the one value out of range is drawn again, keeping the rest uniform.
            if (v != int.MaxValue) return v;
        }
    }
}

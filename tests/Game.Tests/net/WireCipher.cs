/*
 * Enciphers and frames byte runs with Blowfish for the test peer. Seal zero-pads, chains,
 * enciphers and adds a header, keeping nothing between calls, while Open gathers received bytes in
 * _pending and undoes this once a packet is whole. The chaining value starts from zeros in each
 * packet, so one packet deciphers without its predecessor, but the bytes must reach Open in stream
 * order.
 */
using System.Buffers.Binary;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Game.Tests.Net;

/// <summary>
/// The peer's side of the cipher packets, written from the wire format apart from the client's filter:
/// u16 (L + 1), u8 pad, L bytes where each block is E(P xor previous P).
/// </summary>
public sealed class WireCipher
{
    private readonly BlowfishEngine _enc = new();
    private readonly BlowfishEngine _dec = new();
    private readonly List<byte> _pending = new();

    public WireCipher(byte[] key)
    {
        _enc.Init(true, new KeyParameter(key));
        _dec.Init(false, new KeyParameter(key));
    }

    public byte[] Seal(ReadOnlySpan<byte> plain)
    {
        // The outer modulo turns 8 into 0: 13 bytes get 3 of padding, 16 get none.
        var pad = (8 - plain.Length % 8) % 8;
        var body = new byte[plain.Length + pad];
        plain.CopyTo(body);
        var prev = new byte[8];
        for (var i = 0; i < body.Length; i += 8)
        {
            var block = new byte[8];
            for (var j = 0; j < 8; j++) block[j] = (byte)(body[i + j] ^ prev[j]);
            // The chain runs on plain blocks, so this one is saved before ProcessBlock overwrites
            // it in body.
            Array.Copy(body, i, prev, 0, 8);
            _enc.ProcessBlock(block, 0, body, i);
        }
        var packet = new byte[3 + body.Length];
        // The field also counts the pad byte: 13 plain bytes make a 16-byte body and a field of
        // 17.
        BinaryPrimitives.WriteUInt16LittleEndian(packet, (ushort)(body.Length + 1));
        packet[2] = (byte)pad;
        body.CopyTo(packet, 3);
        return packet;
    }

    /// <summary>Feeds received bytes; returns the plain bytes of every packet completed by them.</summary>
    public byte[] Open(ReadOnlySpan<byte> received)
    {
        _pending.AddRange(received.ToArray());
        var plain = new List<byte>();
        while (_pending.Count >= 3)
        {
            var field = _pending[0] | _pending[1] << 8;
            var pad = _pending[2];
            var len = field - 1;
            // The length locates the next packet, so a bad header leaves no place to resume and
            // throws.
            if (len <= 0 || len % 8 != 0 || pad > 7) throw new InvalidDataException($"bad packet header {field}/{pad}");
            // A partial packet stays in _pending, and the next call reads its header again.
            if (_pending.Count < 3 + len) break;
            var body = _pending.GetRange(3, len).ToArray();
            _pending.RemoveRange(0, 3 + len);
            var prev = new byte[8];
            var block = new byte[8];
            for (var i = 0; i < len; i += 8)
            {
                _dec.ProcessBlock(body, i, block, 0);
                for (var j = 0; j < 8; j++) block[j] ^= prev[j];
                Array.Copy(block, 0, prev, 0, 8);
                Array.Copy(block, 0, body, i, 8);
            }
            plain.AddRange(body.AsSpan(0, len - pad).ToArray());
        }
        return plain.ToArray();
    }
}

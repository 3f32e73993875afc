/*
 * Enciphers and deciphers byte buffers in place, and strings by way of Base64. Each constructor
 * ends in init, which builds one engine per direction from the same key, or leaves both null when
 * the key length is refused. BlowfishFilter asks isGood before it ciphers a packet, because
 * ciphering a non-empty buffer without engines throws.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Game.Net;

/// <summary>
/// The Blowfish block cipher (library block function) with the protocol's own chaining: each plain block is
/// XORed with the previous plain block of the same call before it is enciphered. This is not CBC.
/// </summary>
public sealed class Blowfish
{
    public const int N = 16;
    public const int KEYBYTES = 8;
    public const int MIN_KEY_SIZE = 4;
    public const int MAX_KEY_SIZE = 56;
    public const int DEFAULT_KEY_SIZE = 16;
    public const int BLOCK_SIZE = 8;

    private readonly byte[] _key;
    private bool _isGood;
    private BlowfishEngine? _enc;
    private BlowfishEngine? _dec;

    public Blowfish(byte[] key)
    {
        _key = key;
        init();
    }

    /// <summary>
    /// UTF-16 gives two bytes per char, so the accepted 4 to 56 key bytes mean 2 to 28 chars here.
    /// </summary>
    public Blowfish(string key) : this(Encoding.Unicode.GetBytes(key)) { }

    public Blowfish(int keySize) : this(RandomNumberGenerator.GetBytes(keySize)) { }

    private void init()
    {
        // A refused key is logged, not thrown: the object still exists, with isGood false.
        if (_key.Length < MIN_KEY_SIZE || _key.Length > MAX_KEY_SIZE)
        {
            _isGood = false;
            Dbg.ERROR_MSG("Blowfish::init: invalid length " + _key.Length);
            return;
        }
        _enc = new BlowfishEngine();
        _enc.Init(true, new KeyParameter(_key));
        _dec = new BlowfishEngine();
        _dec.Init(false, new KeyParameter(_key));
        _isGood = true;
    }

    public bool isGood() => _isGood;

    public byte[] key() => _key;

    public void encipher(byte[] data, int length) => encipher(data, 0, length);

    /// <summary>
    /// The length must be a multiple of 8; below 1 nothing happens, even without an accepted key.
    /// With plain blocks P1 and P2 the output is E(P1), E(P2 ^ P1).
    /// </summary>
    public void encipher(byte[] data, int startIndex, int length)
    {
        if (length < 1) return;
        if (length % BLOCK_SIZE != 0) throw new ArgumentException("Invalid Length");
        var enc = _enc ?? throw new InvalidOperationException("Blowfish key not accepted");
        ulong prev = 0;
        for (var i = startIndex; i < startIndex + length; i += BLOCK_SIZE)
        {
            var block = data.AsSpan(i, BLOCK_SIZE);
            var plain = BinaryPrimitives.ReadUInt64LittleEndian(block);
            BinaryPrimitives.WriteUInt64LittleEndian(block, plain ^ prev);
            enc.ProcessBlock(block, block);
            // Needs the value read before ProcessBlock, which has overwritten the block by now.
            prev = plain;
        }
    }

    /// <summary>
    /// The chain restarts at zero per call, so the range must start where the enciphering call
    /// started: begun at the second block, it would yield P2 ^ P1 instead of P2.
    /// </summary>
    public void decipher(byte[] data, int startIndex, int length)
    {
        if (length < 1) return;
        if (length % BLOCK_SIZE != 0) throw new ArgumentException("Invalid Length");
        var dec = _dec ?? throw new InvalidOperationException("Blowfish key not accepted");
        ulong prev = 0;
        for (var i = startIndex; i < startIndex + length; i += BLOCK_SIZE)
        {
            var block = data.AsSpan(i, BLOCK_SIZE);
            dec.ProcessBlock(block, block);
            var plain = BinaryPrimitives.ReadUInt64LittleEndian(block) ^ prev;
            BinaryPrimitives.WriteUInt64LittleEndian(block, plain);
            prev = plain;
        }
    }

    public string encipher(string data)
    {
        var bytes = Encoding.Unicode.GetBytes(data);
        // Rounds up to whole blocks, the rest staying zero: 3 chars are 6 bytes, and (6 + 7) / 8 *
        // 8 = 8.
        var padded = new byte[(bytes.Length + BLOCK_SIZE - 1) / BLOCK_SIZE * BLOCK_SIZE];
        bytes.CopyTo(padded, 0);
        encipher(padded, padded.Length);
        return Convert.ToBase64String(padded);
    }

    public string decipher(string data)
    {
        var bytes = Convert.FromBase64String(data);
        decipher(bytes, 0, bytes.Length);
        return Encoding.Unicode.GetString(bytes);
    }
}

using System.Buffers.Binary;

namespace Game.Net;

/// <summary>
/// Cipher packets: u16 (ciphertext length + 1), u8 pad count, ciphertext. Every outgoing stream becomes one
/// packet; received runs are reassembled into packets, deciphered and handed to the message reader.
/// </summary>
public sealed class BlowfishFilter : EncryptionFilter
{
    public const int MIN_PACKET_SIZE = 3 + Blowfish.BLOCK_SIZE;

    private static readonly byte[] s_zeros = new byte[Blowfish.BLOCK_SIZE];

    private readonly Blowfish _blowfish;
    private readonly MemoryStream _packet = new();
    private readonly MemoryStream _enctyptStrem = new();
    private byte _padSize;
    private ushort _packLen;

    public BlowfishFilter(byte[]? key = null)
    {
        _blowfish = key == null ? new Blowfish(Blowfish.DEFAULT_KEY_SIZE) : new Blowfish(key);
    }

    public byte[] key() => _blowfish.key();

    public override void encrypt(MemoryStream stream)
    {
        var len = stream.length();
        var pad = len % Blowfish.BLOCK_SIZE == 0 ? 0 : Blowfish.BLOCK_SIZE - len % Blowfish.BLOCK_SIZE;
        // Pad bytes are zeroed: a pooled buffer could otherwise re-send bytes of an earlier message.
        if (pad > 0) stream.append(s_zeros, 0, pad);
        _blowfish.encipher(stream.data(), stream.length());
        _enctyptStrem.writeUint16((ushort)(stream.length() + 1));
        _enctyptStrem.writeUint8((byte)pad);
        _enctyptStrem.append(stream.data(), 0, stream.length());
        stream.swap(_enctyptStrem);
        _enctyptStrem.clear();
    }

    public override void decrypt(MemoryStream stream) => _blowfish.decipher(stream.data(), stream.rpos, stream.length());

    public override void decrypt(byte[] buffer, int startIndex, int length) => _blowfish.decipher(buffer, startIndex, length);

    public override bool send(PacketSenderBase sender, MemoryStream stream)
    {
        if (!_blowfish.isGood())
        {
            Dbg.ERROR_MSG("BlowfishFilter::send: Dropping packet, due to invalid filter");
            return false;
        }
        encrypt(stream);
        return sender.send(stream);
    }

    public override bool recv(MessageReaderBase reader, byte[] buffer, uint rpos, uint len)
    {
        if (!_blowfish.isGood())
        {
            Dbg.ERROR_MSG("BlowfishFilter::recv: Dropping packet, due to invalid filter");
            return false;
        }
        if (reader.isReset()) return false;

        var start = (int)rpos;
        var count = (int)len;
        if (_packLen == 0 && _packet.length() == 0 && count >= MIN_PACKET_SIZE
            && BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(start)) - 1 == count - 3)
        {
            var field = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(start));
            var pad = buffer[start + 2];
            if (!checkHeader(reader, field, pad)) return false;
            _blowfish.decipher(buffer, start + 3, count - 3);
            reader.process(buffer, (uint)(start + 3), (uint)(field - 1 - pad));
            return true;
        }

        // Consumed bytes are dropped before each append, so steady misaligned traffic cannot grow the buffer.
        if (_packet.rpos > 0)
        {
            var rest = _packet.length();
            Buffer.BlockCopy(_packet.data(), _packet.rpos, _packet.data(), 0, rest);
            _packet.rpos = 0;
            _packet.wpos = rest;
        }
        _packet.append(buffer, start, count);

        while (_packet.length() > 0)
        {
            if (_packLen == 0)
            {
                if (_packet.length() < MIN_PACKET_SIZE) return false;
                var field = _packet.readUint16();
                var pad = _packet.readUint8();
                if (!checkHeader(reader, field, pad))
                {
                    _packet.clear();
                    return false;
                }
                _packLen = (ushort)(field - 1);
                _padSize = pad;
            }

            if (_packet.length() < _packLen) return false;

            var oldWpos = _packet.wpos;
            var end = _packet.rpos + _packLen;
            _packet.wpos = end;
            decrypt(_packet);
            _packet.wpos -= _padSize;
            reader.process(_packet.data(), (uint)_packet.rpos, (uint)_packet.length());
            _packet.rpos = end;
            _packet.wpos = oldWpos;
            _packLen = 0;
            _padSize = 0;
            if (_packet.length() == 0) _packet.clear();
            if (reader.isReset())
            {
                _packet.clear();
                return false;
            }
        }
        return true;
    }

    // A length that is not whole blocks, or a pad beyond one block, cannot come from a sound peer; the stream
    // is out of step from here on, so the link is closed rather than guessed at.
    private static bool checkHeader(MessageReaderBase reader, ushort field, byte pad)
    {
        if (field < 1 + Blowfish.BLOCK_SIZE || (field - 1) % Blowfish.BLOCK_SIZE != 0)
        {
            reader.fail($"BlowfishFilter::recv: bad cipher length {field}");
            return false;
        }
        if (pad >= Blowfish.BLOCK_SIZE)
        {
            reader.fail($"BlowfishFilter::recv: bad pad count {pad}");
            return false;
        }
        return true;
    }
}

/*
 * Converts RSA keys to XML and runs PKCS #1 v1.5 on UTF-8 text, with ciphertext as hex. RSAEncrypt
 * and DecryptByPublicKey take the XML public key and split long input through Blocks. The
 * private-key routines take base64 key data and handle a single block. Bad keys, hex or padding
 * surface as exceptions.
 */
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Encodings;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Pkcs;
using Org.BouncyCastle.Security;
using System.Xml.Linq;

namespace Game.Util;

/// <summary>
/// RSA (PKCS #1 v1.5) for the requests to the studio's SDK service: bodies enciphered with the service's
/// public key travel as lower-case hex, responses the service enciphered with its private key are opened
/// with the same public key. Block sizes follow the key's modulus: 117 and 128 bytes for the service's
/// 1024-bit key. The private-key routines serve tools and tests; the client ships no private key.
/// </summary>
public static class RSAHelper
{
    /// <summary>
    /// Expects bare base64 of an X.509 public key structure; PEM header lines would make the base64
    /// decoding throw.
    /// </summary>
    public static string RSAPublicKeyToXml(string publicKey)
    {
        var key = (RsaKeyParameters)PublicKeyFactory.CreateKey(Convert.FromBase64String(publicKey));
        return string.Format("<RSAKeyValue><Modulus>{0}</Modulus><Exponent>{1}</Exponent></RSAKeyValue>",
            B64(key.Modulus), B64(key.Exponent));
    }

    /// <summary>
    /// Expects base64 PKCS #8. The cast needs a key that carries its CRT values, since the XML
    /// lists the primes and their derived numbers.
    /// </summary>
    public static string RSAPrivateKeyToXml(string privateKey)
    {
        var key = (RsaPrivateCrtKeyParameters)PrivateKeyFactory.CreateKey(Convert.FromBase64String(privateKey));
        // The last value, D, is the private exponent, which the library exposes as Exponent; the
        // public one is PublicExponent.
        return string.Format(
            "<RSAKeyValue><Modulus>{0}</Modulus><Exponent>{1}</Exponent><P>{2}</P><Q>{3}</Q><DP>{4}</DP><DQ>{5}</DQ><InverseQ>{6}</InverseQ><D>{7}</D></RSAKeyValue>",
            B64(key.Modulus), B64(key.PublicExponent), B64(key.P), B64(key.Q), B64(key.DP), B64(key.DQ), B64(key.QInv), B64(key.Exponent));
    }

    /// <summary>
    /// Unsigned, because the signed form puts a zero byte before a number whose top bit is set.
    /// </summary>
    private static string B64(BigInteger v) => Convert.ToBase64String(v.ToByteArrayUnsigned());

    private static BigInteger FromB64(XElement root, string name)
    {
        var el = root.Element(name) ?? throw new FormatException($"XML key lacks <{name}>");
        // Sign 1 reads the bytes as a positive magnitude, the reverse of B64; otherwise a set top
        // bit would make the number negative.
        return new BigInteger(1, Convert.FromBase64String(el.Value));
    }

    private static RsaKeyParameters PublicFromXml(string xml)
    {
        var root = XElement.Parse(xml);
        return new RsaKeyParameters(false, FromB64(root, "Modulus"), FromB64(root, "Exponent"));
    }

    /// <summary>
    /// Rounds up to whole bytes: 1024 bits give 128, 1025 give 129.
    /// </summary>
    private static int ModulusBytes(RsaKeyParameters key) => (key.Modulus.BitLength + 7) / 8;

    public static string RSAEncrypt(string xmlPublicKey, string m_strEncryptString)
    {
        var key = PublicFromXml(xmlPublicKey);
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(true, new ParametersWithRandom(key, new SecureRandom()));
        var data = Encoding.UTF8.GetBytes(m_strEncryptString);
        // The padding takes at least 11 bytes of each block. With a 128 byte modulus, 200 bytes
        // split into 117 and 83, giving 256 bytes or 512 hex digits. Padding is random, so equal
        // texts give different output.
        return ByteToHex(Blocks(engine, data, ModulusBytes(key) - 11));
    }

    public static string DecryptByPublicKey(string data, string xmlPublicKey)
    {
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(xmlPublicKey)) return string.Empty;
        var key = PublicFromXml(xmlPublicKey);
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(false, key);
        // Ciphertext blocks are as long as the modulus, so the cut differs from the one used for
        // enciphering.
        return Encoding.UTF8.GetString(Blocks(engine, StrToToHexByte(data), ModulusBytes(key)));
    }

    // Pieces are joined before any text decoding: a cut may fall inside a multi-byte character.
    private static byte[] Blocks(IAsymmetricBlockCipher engine, byte[] data, int blockSize)
    {
        // Also covers empty input: the loop below would run zero times and produce no block at
        // all.
        if (data.Length <= blockSize) return engine.ProcessBlock(data, 0, data.Length);
        using var output = new MemoryStream();
        for (int off = 0; off < data.Length; off += blockSize)
        {
            int n = Math.Min(blockSize, data.Length - off);
            var piece = engine.ProcessBlock(data, off, n);
            output.Write(piece, 0, piece.Length);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Despite its name, privateKeyPem is base64 PKCS #8 without header lines. There is no
    /// splitting, so text over the modulus size less 11 bytes, 117 for 1024 bits, throws.
    /// </summary>
    public static string EncryptByPrivateKey(string data, string privateKeyPem)
    {
        var key = PrivateKeyFactory.CreateKey(Convert.FromBase64String(privateKeyPem));
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(true, key);
        var bytes = Encoding.UTF8.GetBytes(data);
        return ByteToHex(engine.ProcessBlock(bytes, 0, bytes.Length));
    }

    /// <summary>
    /// The key is base64 PKCS #8, not XML. The hex must hold one block, so output RSAEncrypt made
    /// from several pieces cannot be opened here.
    /// </summary>
    public static string RSADecrypt(string xmlPrivateKey, string m_strDecryptString)
    {
        var key = PrivateKeyFactory.CreateKey(Convert.FromBase64String(xmlPrivateKey));
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(false, key);
        var bytes = StrToToHexByte(m_strDecryptString);
        return Encoding.UTF8.GetString(engine.ProcessBlock(bytes, 0, bytes.Length));
    }

    public static string ByteToHex(byte[] bytes) => Convert.ToHexString(bytes).ToLowerInvariant().Trim();

    /// <summary>
    /// Accepts both letter cases; an odd length or a non-hex character throws FormatException.
    /// </summary>
    public static byte[] StrToToHexByte(string hexString) => Convert.FromHexString(hexString);
}

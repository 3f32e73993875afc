using System.Text;
using Game.Util;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Encodings;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Pkcs;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.X509;

namespace Game.Tests.Util;

public class RSAHelperTests
{
    internal sealed record Keys(string PublicB64, string PrivateB64, AsymmetricCipherKeyPair Pair);

    internal static readonly Lazy<Keys> Key1024 = new(() => MakeKeys(1024));

    private static Keys MakeKeys(int bits)
    {
        var gen = new RsaKeyPairGenerator();
        gen.Init(new KeyGenerationParameters(new SecureRandom(), bits));
        var pair = gen.GenerateKeyPair();
        var pub = Convert.ToBase64String(SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(pair.Public).GetDerEncoded());
        var priv = Convert.ToBase64String(PrivateKeyInfoFactory.CreatePrivateKeyInfo(pair.Private).GetDerEncoded());
        return new Keys(pub, priv, pair);
    }

    private static byte[] PrivateDecryptBlocks(AsymmetricKeyParameter priv, byte[] cipher, int block)
    {
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(false, priv);
        var output = new List<byte>();
        for (int off = 0; off < cipher.Length; off += block) output.AddRange(engine.ProcessBlock(cipher, off, block));
        return output.ToArray();
    }

    [Theory]
    [InlineData(117, 1)]
    [InlineData(118, 2)]
    [InlineData(234, 2)]
    [InlineData(235, 3)]
    public void BodiesAreCutInto117BytePieces(int length, int blocks)
    {
        var k = Key1024.Value;
        var body = new string('x', length - 3) + "中";
        var hex = RSAHelper.RSAEncrypt(RSAHelper.RSAPublicKeyToXml(k.PublicB64), body);
        Assert.Equal(hex.ToLowerInvariant(), hex);
        var cipher = RSAHelper.StrToToHexByte(hex);
        Assert.Equal(blocks * 128, cipher.Length);
        Assert.Equal(body, Encoding.UTF8.GetString(PrivateDecryptBlocks(k.Pair.Private, cipher, 128)));
    }

    [Fact]
    public void PublicKeyOpensPrivateKeyBlocksJoinedBeforeDecoding()
    {
        var k = Key1024.Value;
        var xml = RSAHelper.RSAPublicKeyToXml(k.PublicB64);
        // The cut between the two blocks falls inside the three-byte character.
        var first = Encoding.UTF8.GetBytes(new string('a', 100) + "中");
        var a = RSAHelper.StrToToHexByte(RSAHelper.EncryptByPrivateKey(new string('a', 100), k.PrivateB64));
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(true, k.Pair.Private);
        var part1 = engine.ProcessBlock(first, 0, 101);
        var part2 = engine.ProcessBlock(first, 101, first.Length - 101);
        var hex = RSAHelper.ByteToHex(part1.Concat(part2).ToArray());
        Assert.Equal(new string('a', 100) + "中", RSAHelper.DecryptByPublicKey(hex, xml));
        Assert.Equal(new string('a', 100), RSAHelper.DecryptByPublicKey(RSAHelper.ByteToHex(a), xml));
    }

    [Fact]
    public void ThreeHundredByteCipherIsTakenAs128And128And44()
    {
        var k = Key1024.Value;
        var engine = new Pkcs1Encoding(new RsaEngine());
        engine.Init(true, k.Pair.Private);
        var two = engine.ProcessBlock(new byte[] { 1, 2 }, 0, 2).Concat(engine.ProcessBlock(new byte[] { 3 }, 0, 1)).ToArray();
        var xml = RSAHelper.RSAPublicKeyToXml(k.PublicB64);
        Assert.Equal("\u0001\u0002\u0003", RSAHelper.DecryptByPublicKey(RSAHelper.ByteToHex(two), xml));
        var tail = new byte[44];
        new Random(1).NextBytes(tail);
        // The 44-byte tail is a block of its own, and its padding does not check out.
        Assert.ThrowsAny<InvalidCipherTextException>(() => RSAHelper.DecryptByPublicKey(RSAHelper.ByteToHex(two.Concat(tail).ToArray()), xml));
    }

    [Fact]
    public void EmptyDataGivesEmptyTextWithoutTheKey() => Assert.Equal("", RSAHelper.DecryptByPublicKey("", "not a key"));

    [Fact]
    public void BlockSizesFollowTheModulus()
    {
        var k = MakeKeys(512);
        var hex = RSAHelper.RSAEncrypt(RSAHelper.RSAPublicKeyToXml(k.PublicB64), new string('z', 54));
        var cipher = RSAHelper.StrToToHexByte(hex);
        Assert.Equal(2 * 64, cipher.Length);
        Assert.Equal(new string('z', 54), Encoding.UTF8.GetString(PrivateDecryptBlocks(k.Pair.Private, cipher, 64)));
    }

    [Fact]
    public void PrivateKeyRoundTripAndXmlForm()
    {
        var k = Key1024.Value;
        var hex = RSAHelper.RSAEncrypt(RSAHelper.RSAPublicKeyToXml(k.PublicB64), "hello");
        Assert.Equal("hello", RSAHelper.RSADecrypt(k.PrivateB64, hex));
        var xml = RSAHelper.RSAPrivateKeyToXml(k.PrivateB64);
        var names = System.Xml.Linq.XElement.Parse(xml).Elements().Select(e => e.Name.LocalName);
        Assert.Equal(new[] { "Modulus", "Exponent", "P", "Q", "DP", "DQ", "InverseQ", "D" }, names);
        var mod = Convert.FromBase64String(System.Xml.Linq.XElement.Parse(xml).Element("Modulus")!.Value);
        Assert.Equal(128, mod.Length);
    }

    [Fact]
    public void SdkWrappersEncipherAndUnescape()
    {
        var k = Key1024.Value;
        var hex = MyUtils.OrvaneSDKRSAEncry("a=1&b=2", k.PublicB64);
        Assert.Equal("a=1&b=2", RSAHelper.RSADecrypt(k.PrivateB64, hex));
        var reply = RSAHelper.EncryptByPrivateKey("ok\\tdone", k.PrivateB64);
        Assert.Equal("ok\tdone", MyUtils.OrvaneSDKRSADecry(reply, k.PublicB64));
    }

    [Fact]
    public void HexHelpers()
    {
        Assert.Equal(new byte[] { 10, 255 }, RSAHelper.StrToToHexByte("0aFF"));
        Assert.Equal("0aff", RSAHelper.ByteToHex(new byte[] { 10, 255 }));
        Assert.ThrowsAny<FormatException>(() => RSAHelper.StrToToHexByte("0g"));
    }
}

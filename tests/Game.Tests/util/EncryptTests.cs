/*
 * Checks Encrypt by round trips, by two texts enciphered in a row, and against the platform's own
 * AES. The static constructor sets both pass phrases once, before the first test, and the tests
 * here share that configuration. The reference test repeats the same two phrases, so they must
 * change together.
 */
using System.Security.Cryptography;
using Game.Util;

namespace Game.Tests.Util;

public class EncryptTests
{
    static EncryptTests() => Encrypt.Configure("zq67nkdu6pcw0sen", "gy6khg3znu7ogb1e");

    [Theory]
    [InlineData(0, 0)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(20, 32)]
    public void EncipheringPadsWithZerosToWholeBlocks(int plainLength, int cipherLength)
    {
        // The bytes count up from 1, so no plain byte is zero and padding cannot pass for data.
        // Seventeen bytes fill one 16-byte block and spill one byte into a second, hence 32.
        var plain = Enumerable.Range(1, plainLength).Select(i => (byte)i).ToArray();
        var cipher = Encrypt.DoEncrypt(plain);
        Assert.Equal(cipherLength, cipher.Length);

        var back = Encrypt.Decrypt(cipher);
        Assert.Equal(cipherLength, back.Length);
        Assert.Equal(plain, back[..plainLength]);
        Assert.All(back[plainLength..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void EachFileStartsFromTheIv()
    {
        var a = Encrypt.DoEncrypt("first file, quite long text"u8.ToArray());
        var b = Encrypt.DoEncrypt("second"u8.ToArray());
        // Deciphering the longer text first would garble b if chaining state carried over between
        // calls.
        Encrypt.Decrypt(a);
        Assert.Equal("second"u8.ToArray(), Encrypt.Decrypt(b)[..6]);
    }

    [Fact]
    public void MatchesTheStandardCipherWithMd5KeyAndIv()
    {
        // Independent reference: AES-CBC with the MD5 of each pass phrase.
        using var aes = Aes.Create();
        aes.Key = MD5.HashData("zq67nkdu6pcw0sen"u8);
        var iv = MD5.HashData("gy6khg3znu7ogb1e"u8);
        var plain = new byte[32];
        "hello scripts"u8.CopyTo(plain);
        var reference = aes.EncryptCbc(plain, iv, PaddingMode.None);
        Assert.Equal(plain, Encrypt.Decrypt(reference));
    }

    [Fact]
    public void APartialBlockFailsAndTheNextCallStillWorks()
    {
        Assert.Throws<CryptographicException>(() => Encrypt.Decrypt(new byte[15]));
        var ok = Encrypt.DoEncrypt(new byte[] { 7, 7, 7 });
        Assert.Equal(new byte[] { 7, 7, 7 }, Encrypt.Decrypt(ok)[..3]);
    }
}

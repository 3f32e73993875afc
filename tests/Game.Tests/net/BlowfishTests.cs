/*
 * Checks the block cipher against fixed vectors, its accepted key lengths and its refusal of
 * partial blocks; encipher and decipher both work in place on the passed array.
 */
using Game.Net;

namespace Game.Tests.Net;

public class BlowfishTests
{
    [Theory]
    [InlineData("0000000000000000", "0000000000000000", "4EF997456198DD78")]
    [InlineData("FFFFFFFFFFFFFFFF", "FFFFFFFFFFFFFFFF", "51866FD5B85ECB8A")]
    // The second of two equal blocks is enciphered as the all-zero block: chaining on the previous plain block.
    [InlineData("0000000000000000", "FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", "014933E0CDAFF6E44EF997456198DD78")]
    public void EnciphersWithPlainBlockChaining(string key, string plain, string cipher)
    {
        var bf = new Blowfish(Convert.FromHexString(key));
        var data = Convert.FromHexString(plain);
        bf.encipher(data, data.Length);
        Assert.Equal(cipher, Convert.ToHexString(data));
        bf.decipher(data, 0, data.Length);
        Assert.Equal(plain, Convert.ToHexString(data));
    }

    /// <summary>
    /// The constructor doesn't throw on a bad length; callers learn of it through isGood. Both
    /// limits, 4 and 56, are inclusive.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(56, true)]
    [InlineData(57, false)]
    public void KeyLengthsOutsideFourToFiftySixAreRefused(int length, bool good) => Assert.Equal(good, new Blowfish(length).isGood());

    [Fact]
    public void ALengthThatIsNotWholeBlocksFails()
    {
        var bf = new Blowfish(16);
        // Twelve bytes are one and a half blocks; the cipher doesn't pad, so the caller must.
        Assert.Throws<ArgumentException>(() => bf.encipher(new byte[12], 12));
    }
}

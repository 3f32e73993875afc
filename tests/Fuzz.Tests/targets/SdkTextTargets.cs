using System.Text;
using Game.Util;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Pkcs;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.X509;

namespace Fuzz.Tests.Targets;

/// <summary>SDK answers deciphered with the publisher's public key: hex text from outside.</summary>
public sealed class SdkTextTargets : IFuzzTargets
{
    private static readonly Lazy<(string publicKey, string privateKey)> s_keys = new(() =>
    {
        var generator = new RsaKeyPairGenerator();
        generator.Init(new KeyGenerationParameters(new SecureRandom(), 1024));
        var pair = generator.GenerateKeyPair();
        return (Convert.ToBase64String(SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(pair.Public).GetDerEncoded()),
            Convert.ToBase64String(PrivateKeyInfoFactory.CreatePrivateKeyInfo(pair.Private).GetDerEncoded()));
    });

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("rsa-sdk-answer", () =>
        {
            var (_, priv) = s_keys.Value;
            return new[] { "uid%3D42%26token%3Dabc", "{\"code\":0}", "名字" }.Select(t => Encoding.UTF8.GetBytes(RSAHelper.EncryptByPrivateKey(t, priv)));
        }, input =>
        {
            try
            {
                MyUtils.OrvaneSDKRSADecry(Encoding.UTF8.GetString(input), s_keys.Value.publicKey);
            }
            // The stated failures of a damaged answer: not hex, or not a block the key enciphered.
            catch (Exception e) when (e is FormatException or CryptoException)
            {
            }
        })
        { TestInputs = 150, MaxLength = 1024, Tokens = ["00"u8.ToArray(), "FF"u8.ToArray(), "g"u8.ToArray()] };

        // The studio service's answers and the scripts' pair lists: the answer's escapes are resolved or refused,
        // the pair list read or refused, and the wire form of any text is printable ASCII.
        yield return new FuzzTarget("studio-answer", () => new[] { "{\"a\":\"\\u4e2d\\/\\101\\cA\"}", "a^1|b^2^x", "{\"k\":\"a b\"}" }
            .Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
            var text = Encoding.UTF8.GetString(input);
            MyUtils.TryUnescape(text, out _);
            MyUtils.TryPairs(text, out _);
            if (MyUtils.EscapeStudioText(text).Any(c => c is < ' ' or > '~' or ' ')) throw new InvalidOperationException("the wire form is not printable ASCII");
        })
        { TestInputs = 300, MaxLength = 512, Tokens = ["\\"u8.ToArray(), "\\u"u8.ToArray(), "\\x"u8.ToArray(), "\\c"u8.ToArray(), "^"u8.ToArray(), "|"u8.ToArray()] };
    }
}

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
                MyUtils.OrvaneSDKRSADecry(s_keys.Value.publicKey, Encoding.UTF8.GetString(input));
            }
            // The stated failures of a damaged answer: not hex, or not a block the key enciphered.
            catch (Exception e) when (e is FormatException or CryptoException)
            {
            }
        })
        { TestInputs = 150, MaxLength = 1024, Tokens = ["00"u8.ToArray(), "FF"u8.ToArray(), "g"u8.ToArray()] };
    }
}

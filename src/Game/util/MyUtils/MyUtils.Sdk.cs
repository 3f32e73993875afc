namespace Game.Util;

// The helper library's RSA encryption and decryption for the publisher's SDK.
public static partial class MyUtils
{
    public static string OrvaneSDKRSAEncry(string publicKey, string content) =>
        RSAHelper.RSAEncrypt(RSAHelper.RSAPublicKeyToXml(publicKey), content);

    public static string OrvaneSDKRSADecry(string publicKey, string content) =>
        Uri.UnescapeDataString(RSAHelper.DecryptByPublicKey(content, RSAHelper.RSAPublicKeyToXml(publicKey)));
}

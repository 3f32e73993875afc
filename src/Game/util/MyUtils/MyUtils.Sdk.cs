namespace Game.Util;

public static partial class MyUtils
{
    public static string OrvaneSDKRSAEncry(string publicKey, string content) =>
        RSAHelper.RSAEncrypt(RSAHelper.RSAPublicKeyToXml(publicKey), content);

    public static string OrvaneSDKRSADecry(string publicKey, string content) =>
        Uri.UnescapeDataString(RSAHelper.DecryptByPublicKey(content, RSAHelper.RSAPublicKeyToXml(publicKey)));
}

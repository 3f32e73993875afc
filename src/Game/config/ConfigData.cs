namespace Game.Config;

/// <summary>Where the config files lie and how their bytes are deciphered.</summary>
public static class ConfigData
{
    // Stands in for the boot configuration and the start-up paths until start-up sets these from its own.
    public static Func<bool> DevWinPkt { get; set; } = () => false;
    public static Func<bool> UseEncryptLuaConfig { get; set; } = () => false;
    public static Func<string> StreamingAssetsPath { get; set; } = () => "";
    public static Func<string> LocalDataRootPath { get; set; } = () => "";

    /// <summary>The MessagePack folder (<paramref name="mp"/> true) or the JSON folder, ending in "/".</summary>
    public static string GetLoadPath(bool mp)
    {
        string leaf = mp ? "configs/mp/" : "configs/json/";
        return DevWinPkt()
            ? StreamingAssetsPath() + "/../../../Client/Assets/StreamingAssets/" + leaf
            : LocalDataRootPath() + leaf;
    }

    /// <summary>The bytes deciphered when config files are enciphered (the flag is read at each call), else the same bytes.</summary>
    public static byte[] DecryptData(byte[] bytes) => UseEncryptLuaConfig() ? Game.Util.Encrypt.Decrypt(bytes) : bytes;
}

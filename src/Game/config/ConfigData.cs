using Game.Core;

namespace Game.Config;

/// <summary>Where the config files lie and how their bytes are deciphered.</summary>
public static class ConfigData
{
    // The boot configuration's flags and start-up's paths, read at each call; tests put their own in place.
    public static Func<bool> DevWinPkt { get; set; } = () => LoadingConfigManager.Instance.IsDevWinPkt();
    public static Func<bool> UseEncryptLuaConfig { get; set; } = () => LoadingConfigManager.Instance.IsUseEncryptLuaConfig();
    public static Func<string> StreamingAssetsPath { get; set; } = () => MainStart.ApplicationStreamingAssetsPath;
    public static Func<string> LocalDataRootPath { get; set; } = () => MainStart.LocalDataRootPath;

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

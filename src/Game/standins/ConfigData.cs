using Game.Core;
using Game.Util;

namespace Game.Config;

// Stands in for the config helper's ConfigData until it lands: folder of the table files and the decipher hook.
public static class ConfigData
{
    public static string GetLoadPath(bool mp)
    {
        var sub = mp ? "configs/mp/" : "configs/json/";
        return LoadingConfigManager.Instance.IsDevWinPkt()
            ? MainStart.ApplicationStreamingAssetsPath + "/../../../Client/Assets/StreamingAssets/" + sub
            : MainStart.LocalDataRootPath + sub;
    }

    public static byte[] DecryptData(byte[] bytes) =>
        LoadingConfigManager.Instance.IsUseEncryptLuaConfig() ? Encrypt.Decrypt(bytes) : bytes;
}

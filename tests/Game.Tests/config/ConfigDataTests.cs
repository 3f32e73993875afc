/*
 * Checks that ConfigData.GetLoadPath builds its folder from the streaming assets path or the local
 * data root, depending on the DevWinPkt flag, with true giving the mp folder and false the json
 * one.
 */
using Game.Config;

namespace Game.Tests.Config;

[Collection(GlobalStateCollection.Name)]
public sealed class ConfigDataTests
{
    [Theory]
    [InlineData(true, "/sa/../../../Client/Assets/StreamingAssets/configs/mp/", "/sa/../../../Client/Assets/StreamingAssets/configs/json/")]
    [InlineData(false, "/root/Android/configs/mp/", "/root/Android/configs/json/")]
    public void TheLoadPathFollowsTheDevelopmentPackageFlag(bool devWinPkt, string mp, string json)
    {
        // Keeps the delegates themselves, not their results, so that the finally block can restore
        // the static hooks even when the assertion fails.
        var (dev, sa, root) = (ConfigData.DevWinPkt, ConfigData.StreamingAssetsPath, ConfigData.LocalDataRootPath);
        try
        {
            ConfigData.DevWinPkt = () => devWinPkt;
            ConfigData.StreamingAssetsPath = () => "/sa";
            // This root brings its own trailing slash, while the streaming assets path above has
            // none; the expected paths depend on that difference.
            ConfigData.LocalDataRootPath = () => "/root/Android/";
            Assert.Equal((mp, json), (ConfigData.GetLoadPath(true), ConfigData.GetLoadPath(false)));
        }
        finally
        {
            (ConfigData.DevWinPkt, ConfigData.StreamingAssetsPath, ConfigData.LocalDataRootPath) = (dev, sa, root);
        }
    }
}

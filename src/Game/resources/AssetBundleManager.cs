namespace Game.Resources;

// Stands in for the bundle manager: start-up only hands it the split-package flag.
public static class AssetBundleManager
{
    public static bool isLeBianPkt;
}

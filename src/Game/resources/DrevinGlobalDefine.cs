using Engine;

namespace Game.Resources;

// Stands in for the update service's shared values.
public static class DrevinGlobalDefine
{
    public static string currentResourceVersion => SettingsStore.GetString("currentResourceVersionString", "0.0.0.2");
}

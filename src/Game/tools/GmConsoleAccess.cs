namespace Game.Tools;

/// <summary>
/// Who may open the scripts' GM console, and the switches it offers. The console opens in a developer build only
/// (the game assembly compiled for debugging); a release build keeps it shut for every account. The server
/// still decides which GM commands it answers: the console is only the developers' own way to them.
/// </summary>
public static class GmConsoleAccess
{
#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>Whether this is a developer build; tests set it to see the shut console.</summary>
    public static bool DeveloperBuild { get; set; } = DebugBuild;

    /// <summary>Whether the console may open now.</summary>
    public static bool IsOpen => DeveloperBuild;

    /// <summary>Puts the flag back as the build has it.</summary>
    public static void Reset() => DeveloperBuild = DebugBuild;

    /// <summary>The switches the console runs, in its order: the plain ones, then those that take a text.</summary>
    public static readonly string[] Switches =
    [
        "SetGrassVisible", "SetTerrainVisible", "SetParticleVisible", "SetReflectWatersVisible", "SetPostProcessingActive",
        "SetResolution", "SetScriptObjectVisible", "SetSceneObjectVisible", "SetMaterialVisible", "GMAutoMove", "PlayAllEffect",
    ];

    /// <summary>How many renderers the switcher holds hidden under a key; -1 when the key is not in use.</summary>
    public static int HiddenUnder(string? key) =>
        key != null && GMSceneObjectSwither.Instance.hidedRenderers.TryGetValue(key, out var list) ? list.Count : -1;

    /// <summary>Whether the switch of that name takes a text: a class name, a path text, a render type, a walk command or effect paths.</summary>
    public static bool TakesText(string name) =>
        name is "SetScriptObjectVisible" or "SetSceneObjectVisible" or "SetMaterialVisible" or "GMAutoMove" or "PlayAllEffect";
}

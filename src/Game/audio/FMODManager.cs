using System.Collections;
using Engine;
using Game.Resources;

namespace Game.Audio;

// Stands in for the sound manager: there is no sound studio runtime yet, so loading the banks takes one frame.
public sealed class FMODManager : Behaviour
{
    public static FMODManager? Instance { get; private set; }

    protected override void OnAwake() => Instance ??= this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public static IEnumerator LoadBanks(PatchUIManager? patchUI)
    {
        if (patchUI != null) patchUI.StepDetail = "Loading sound banks";
        Log.Info("sound: no sound banks in this build");
        yield return null;
    }

    /// <summary>Plays a sound effect; without a sound runtime it is logged.</summary>
    public static void PlaySoundFX(int id, bool loop) => Log.Info($"sound: effect {id}{(loop ? " (loop)" : "")} (no sound runtime)");

    /// <summary>The sound of a UI sound kind; none is configured in this build.</summary>
    public static int GetUISoundIdByEnum(int soundEnum) => 0;
}

/*
 * Drives a damage number through the first ClipPlayer found on its object or below, depth first;
 * Find gives null if there is none. Rewind and Play do nothing once that player is gone.
 */
using Engine;

namespace Game.Ui;

/// <summary>A number's clip player: its own clip is known under the clip's name as well.</summary>
internal sealed class ClipAnimation(ClipPlayer player) : IDamageAnimation
{
    public static IDamageAnimation? Find(SceneObject number) => Find(number.Transform) is { } p ? new ClipAnimation(p) : null;

    private static ClipPlayer? Find(Transform t)
    {
        if (t.Object.Get<ClipPlayer>() is { } p) return p;
        foreach (var c in t.Children)
            if (Find(c) is { } found) return found;
        return null;
    }

    public void Rewind()
    {
        if (!EngineObject.IsAlive(player)) return;
        player.Enabled = false;
        player.Enabled = true;
    }

    public void Play(string clipName)
    {
        if (!EngineObject.IsAlive(player)) return;
        // Play looks clips up by name, so the player's own clip is added under its name when that
        // lookup would miss.
        if (player.GetClip(clipName) == null && player.Clip is { } own && own.Name == clipName) player.AddClip(own, clipName);
        if (!player.Play(clipName)) Log.Warning($"hud: a damage number has no clip {clipName}");
    }
}

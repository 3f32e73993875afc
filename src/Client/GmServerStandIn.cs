using System.Globalization;
using System.Numerics;
using Engine;
using Game.Net;

namespace Client;

/// <summary>
/// With <c>--enter-world</c> the client plays the server's part, so it also answers the GM commands the tools send as
/// the server's console would: "$setpos 0 X Y Z" (or "$setpos 0 X Z") places the player, on the ground when Y is 0,
/// and "$speed 0 V" is acknowledged. Anything else is logged and ignored.
/// </summary>
public static class GmServerStandIn
{
    public static void Answer(string command)
    {
        var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return;
        if (words[0] == "$speed")
        {
            Log.Info($"--enter-world: GM {command} acknowledged");
            return;
        }
        if (words[0] != "$setpos" || words.Length is not (4 or 5) || !TryFloats(words.AsSpan(2), out var v))
        {
            Log.Info($"--enter-world: GM command \"{command}\" is not one the stand-in answers");
            return;
        }
        var app = KBEngineApp.app;
        if (app?.player() is not { } player) return;
        var pos = v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector3(v[0], 0, v[1]);
        if (pos.Y == 0 && Physics.CastRay(new Ray(new Vector3(pos.X, 2000, pos.Z), -Vector3.UnitY), out var hit, 4000, Game.Navigation.NavUtility.GroundMask))
            pos.Y = hit.Point.Y;
        var stream = Game.Net.MemoryStream.createObject();
        stream.writeInt32(player.id);
        foreach (float f in new[] { pos.X, pos.Y, pos.Z, 0f, 0f, 0f }) stream.writeFloat(f);
        app.Client_onSetEntityPosAndDir(stream);
        stream.reclaimObject();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--enter-world: GM {words[0]} placed the player at ({pos.X:0.#}, {pos.Y:0.#}, {pos.Z:0.#})"));
    }

    private static bool TryFloats(ReadOnlySpan<string> words, out float[] values)
    {
        values = new float[words.Length];
        for (int i = 0; i < words.Length; i++)
            if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        return true;
    }
}

/*
 * Routes trips that start in a guild battle, where the player leaves on foot and no request is
 * sent from here. MoveOutOfTheGuildBattleArea works out a point beyond the area from the player's
 * position and the map's size, walks to a waypoint node near it and queues the continuation for
 * the space change. If it lacks the data for that, it runs the continuation at once. Trips to
 * dungeons skip this detour and walk straight toward the target.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Entity;

namespace Game.Navigation;

/// <summary>Legs from a guild battle: first out of the battle area, to the waypoint node nearest an exit point.</summary>
public sealed class GuildBattleSpaceAction(BigWorldSpaceAction bigWorld) : BaseSpaceAction
{
    public const string MapInfoCategory = "MapInfo";
    public readonly BigWorldSpaceAction m_bigWorldSpaceAction = bigWorld;

    /// <summary>The exit point: from the player toward the target by the area's half diagonal plus 30, height kept.</summary>
    public static Vector3 ExitPoint(Vector3 player, Vector3 target, float width, float length)
    {
        // Y is zeroed so that a height difference neither tilts the direction nor shortens the
        // horizontal distance.
        var dir = new Vector3(target.X - player.X, 0, target.Z - player.Z);
        // Normalizing a zero vector would give NaN. When player and target share X and Z, the
        // direction stays zero and the exit is the player's own position.
        dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.Zero;
        // The longer side is treated as the side of a square, whose half diagonal is side times
        // 0.7071. An area of 200 by 100 gives 141.42 + 30 = 171.42 units from the player.
        return player + dir * (MathF.Max(width, length) * 0.7071f + 30);
    }

    /// <summary>
    /// The continuation may run after a space change or synchronously, before this method returns,
    /// so callers must put all later steps inside it.
    /// </summary>
    public void MoveOutOfTheGuildBattleArea(Vector3 targetPos, float checkDistance, Action then)
    {
        var player = ViewEntityManager.Instance?.Player;
        var info = EngineObject.IsAlive(player) ? NavCrossSceneManager.SpaceConfig.GetMapEntitiesByCategory(CurrentMapId, MapInfoCategory).FirstOrDefault() : null;
        if (info?.Props is { } props && TryFloat(props, "Width", out float width) && TryFloat(props, "Length", out float length))
        {
            var exit = ExitPoint(player!.Transform.Position, targetPos, width, length);
            var node = NavigationManager.FindPathNodeNearest(exit, player.Transform.Position);
            if (node != null)
            {
                // The walk gets no callback, so its result is not seen here; the continuation
                // depends on the space change instead.
                Walk(node.position, checkDistance, null);
                RunAfterSpaceChange(then, true);
                return;
            }
            Log.Info($"cross-map navigation: no waypoint node near the guild battle's exit {exit}; the leg goes on from here");
        }
        else if (EngineObject.IsAlive(player)) Log.Info("cross-map navigation: the guild battle has no usable \"MapInfo\" size; the leg goes on from here");
        // Reached when the player, the size or a node is missing. The trip then continues from the
        // player's present position instead of stopping.
        then();
    }

    private static bool TryFloat(Dictionary<string, string> props, string key, out float value)
    {
        value = 0;
        // The invariant culture reads "120.5" alike under every system locale. A missing key or
        // unreadable text returns false, which sends the caller to its fallback.
        return props.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public override void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged)
    {
        Set(onstart);
        MoveOutOfTheGuildBattleArea(pos, checkDistance, () => Walk(pos, checkDistance, onfinish));
    }

    public override void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged)
    {
        Set(onstart);
        MoveOutOfTheGuildBattleArea(pos, checkDistance, () =>
        {
            Walk(pos, checkDistance, onfinish);
            // This wait is registered only once the area has been left, and it names mapId, so the
            // big-world action takes over after that change and not after the one that ended the
            // exit walk.
            RunAfterSpaceChange(() => m_bigWorldSpaceAction.ToBigWorldDungeon(mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged), mapId);
        });
    }

    public override void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged)
    {
        Set(onstart);
        Walk(pos, checkDistance, onfinish);
        RunAfterSpaceChange(() => m_bigWorldSpaceAction.ToDungeon(mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged), mapId);
    }

    public override void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged)
    {
        // Within the same battle map the exit detour would lead away from the target, so the
        // player walks directly.
        if (mapId == CurrentMapId)
        {
            Set(onstart);
            Walk(pos, checkDistance, onfinish);
            return;
        }
        MoveOutOfTheGuildBattleArea(pos, checkDistance, () =>
        {
            Set(onstart);
            Walk(pos, checkDistance, onfinish);
        });
    }
}

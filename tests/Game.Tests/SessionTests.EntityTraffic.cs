using System.Numerics;
using Game.Core;
using Game.Net;
using Game.Tests.Net.World;
using Ravel;

namespace Game.Tests;

public sealed partial class SessionTests
{
    // Properties whose change starts a show of its own on a monster (a dissolve, a catch, a birth); the step below
    // takes the next property of the same type.
    private static readonly HashSet<string> s_showingProperties =
        ["bossDeadDisappearTime", "captureAvatar", "bornState", "state", "state2", "selectedTargetId", "appearanceId"];

    /// <summary>
    /// The world's entity traffic in the server engine's forms both ways: the server updates a monster's properties,
    /// one of every type the monster's definitions use together with its base properties (position, direction,
    /// space), and calls a client method with lists and a bool; the player's scripts call a base method and a cell
    /// method, which the server decodes by the same shipped definitions and answers.
    /// </summary>
    private void EntityTrafficGoesBothWaysInTheEngineForms(Net.LoopbackGameServer server)
    {
        var world = new WorldScript(server, EntityDefs.FindContent());
        var app = KBEngineApp.app!;
        var player = (Avatar)app.player()!;
        var at = player.position + new Vector3(6, 0, 0);
        var eid = world.Spawn(CombatCast.MonsterType, at, 0, "wolf", 7);
        Assert.True(Pump(() => app.findEntity(eid) is { inWorld: true }), "the monster never entered the world");
        var monster = (EntityCommon)app.findEntity(eid)!;

        var defs = world.Defs;
        var props = defs.ClassNamed("Monster").Properties
            .Where(p => p.Alias > 3 && !s_showingProperties.Contains(p.Name))
            .GroupBy(p => p.Type).Select(g => g.First()).ToList();
        var values = props.Select((p, i) => (p.Name, Sample(defs, p.Type, i + 1))).ToList();
        var moved = at + new Vector3(2, 0, 1);
        world.SetProps(eid, [.. values, ("position", moved), ("direction", new Vector3(0, 0, MathF.PI / 2)), ("spaceID", 1u)]);
        Assert.True(Pump(() => monster.position == moved), $"the monster stands at {monster.position}, not {moved}; log: " + string.Join(" | ", m_run.Log.Errors));
        Assert.Equal(90f, monster.direction.Z, 3);
        foreach (var (name, value) in values)
        {
            var field = typeof(EntityCommon).GetField(name) ?? throw new InvalidOperationException("EntityCommon has no field " + name);
            Assert.True(Same(field.GetValue(monster), value), $"{name} is {RemoteCall.Show(field.GetValue(monster))}, not {RemoteCall.Show(value)}");
        }
        Assert.Contains(props, p => p.Type.StartsWith("list of ", StringComparison.Ordinal));
        Assert.Contains(props, p => defs.Records.ContainsKey(p.Type));

        // A client method with two lists and a bool: the monster's skill use, told to the combat dispatcher.
        var uses = new List<object[]>();
        EventDelegate onUse = a => uses.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_USE_SKILL, onUse);
        try
        {
            world.Call(eid, "onUseSkill", 0, server.ProxyEid, new object?[] { 0.5, -1.5 }, new object?[] { server.ProxyEid, 77 }, 3, true, 2);
            Assert.True(Pump(() => uses.Count > 0), "the skill use never reached the bus; log: " + string.Join(" | ", m_run.Log.Errors));
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_USE_SKILL, onUse);
        }
        var use = uses[0];
        Assert.Equal((long)eid, L(use[0]));
        Assert.Equal([0.5, -1.5], Items(use[3]).Select(v => Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal([(long)server.ProxyEid, 77L], Items(use[4]).Select(L));
        Assert.Equal((3L, true, 2L), (L(use[5]), use[6], L(use[7])));

        // The player's calls: a GM command to its base (answered with the new run speed) and a spirit point's
        // exploration to its cell (answered with the point and the time its exploration holds).
        world.On("RunGmCommand", c => world.Call(c.EntityId, "onSetSpeed", double.Parse(c.Text(0)!.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)));
        world.On("exploreReiki", c => world.Call(c.EntityId, "onExploreReiki", c.Long(0), 4242L));
        var explored = new List<object[]>();
        EventDelegate onExplored = a => explored.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_REIKI_ON_EXPLORED, onExplored);
        var lua = player.luaAvatar;
        Assert.NotNull(lua);
        try
        {
            lua.RunGmCommand("$speed 0 8.5");
            lua.exploreReiki(5);
            Assert.True(Pump(() =>
            {
                world.Drain();
                return player.speed == 8.5f && explored.Count > 0;
            }), $"the answers never came: speed {player.speed}, calls {string.Join(", ", world.Calls)}; log: " + string.Join(" | ", m_run.Log.Errors));
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_REIKI_ON_EXPLORED, onExplored);
        }
        Assert.Equal(["base " + server.ProxyEid + ".RunGmCommand(\"$speed 0 8.5\")", "cell " + server.ProxyEid + ".exploreReiki(5)"],
            world.Calls.Where(c => c.Method is "RunGmCommand" or "exploreReiki").Select(c => c.ToString()));
        // What the game itself asked of the server meanwhile decoded as well (its view's states, the area it is in).
        Assert.Contains(world.Calls, c => c.Method == "reachNewArea" && c.Cell);
        Assert.Equal((5L, 4242L), (L(explored[0][0]), L(explored[0][1])));

        world.Leave(eid);
        Assert.True(Pump(() => app.findEntity(eid) == null), "the monster never left");
    }

    // A value of the type, made from i: numbers i (and a fraction for floats), texts "v" + i, lists of two,
    // records with their first field set.
    private static object? Sample(EntityDefs defs, string type, int i)
    {
        if (type.StartsWith("list of ", StringComparison.Ordinal))
        {
            var elem = type["list of ".Length..];
            return new object?[] { Sample(defs, elem, i), Sample(defs, elem, i + 1) };
        }
        if (defs.Aliases.TryGetValue(type, out var under)) return Sample(defs, under, i);
        if (defs.Lists.TryGetValue(type, out var listOf)) return Sample(defs, "list of " + listOf, i);
        if (defs.Records.TryGetValue(type, out var fields))
            return new Dictionary<string, object?> { [fields[0].field] = Sample(defs, fields[0].type, i) };
        return type switch
        {
            "float" or "float32" => i + 0.5,
            "double" or "float64" => i + 0.25,
            "string" or "unicode" => "v" + i,
            "vector3" => new Vector3(i, 0, 0),
            "bool" or "BOOL" => true,
            _ => (long)i,
        };
    }

    private static bool Same(object? actual, object? expected) => expected switch
    {
        Dictionary<string, object?> record => actual != null && record.All(kv =>
            Same(actual.GetType().GetField(kv.Key)?.GetValue(actual), kv.Value)),
        object?[] list => actual is System.Collections.IEnumerable e && actual is not string
            && e.Cast<object?>().Zip(list).All(p => Same(p.First, p.Second)) && e.Cast<object?>().Count() == list.Length,
        string s => Equals(actual, s),
        Vector3 v => Equals(actual, v),
        _ => actual is IConvertible && Convert.ToDouble(actual, System.Globalization.CultureInfo.InvariantCulture)
            == Convert.ToDouble(expected, System.Globalization.CultureInfo.InvariantCulture),
    };

    private static long L(object? v) => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);

    // The items of a list the scripts handed over: a Lua table in order, or a host list.
    private static IEnumerable<object?> Items(object? v)
    {
        if (v is LuaTable t)
        {
            for (int i = 1; i <= t.Length; i++)
            {
                t.Get(i, out object? item);
                yield return item;
            }
        }
        else if (v is System.Collections.IEnumerable e)
        {
            foreach (var item in e) yield return item;
        }
    }
}

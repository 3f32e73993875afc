using System.Buffers.Binary;
using System.Net;
using System.Numerics;
using Game.Core;
using Game.Net;
using Game.Tests.Net;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The entity messages through a logged-in loopback session: the input's first byte picks an entity message,
/// the rest is its body, framed correctly, so the handlers, the entity modules and the kept properties see the
/// mutated content rather than a broken frame. A space-data message behind each input must still be handled.
/// </summary>
public sealed class EntityTargets : IFuzzTargets
{
    private static readonly ushort[] Ids =
    [
        9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 28, 36, 44, 48, 51, 56, 59, 66, 69, 70, 71,
        506, 507, 508, 509, 510, 511, 512, 514, 515, 516, 524,
    ];

    private static byte[] Input(ushort id, byte[] body) => [(byte)Array.IndexOf(Ids, id), .. body];

    private static IEnumerable<byte[]> Corpus()
    {
        var world = new WorldTraffic(4242);
        byte[] Body(byte[] frame) => frame[(BinaryPrimitives.ReadUInt16LittleEndian(frame) is 508 ? 2 : 4)..];
        yield return Input(511, Body(world.Properties(5001, "wolf", 7)));
        yield return Input(507, Body(world.EnterWorld(5001, 12)));
        yield return Input(507, Body(world.EnterWorld(4242, 2, 1)));
        yield return Input(12, Body(world.SetPosAndDir(4242, new Vector3(100, 5, 200), Vector3.Zero)));
        yield return Input(56, [0, .. WorldTraffic.PackXZ(-3.5f, 100.25f), 64]);
        yield return Input(59, [0, .. WorldTraffic.PackXZ(1, 2), 8, 0]);
        yield return Input(36, new WireBody().I32(5001).F32(1).F32(2).F32(3).ToArray());
        yield return Input(11, [0, .. new WireBody().Str("x").U32(1).ToArray()]);
        yield return Input(70, Body(world.SetSpaceData(7, "_mapping", "spaces/a")));
        yield return Input(69, new WireBody().U32(7).Str("a").Str("b").Str("c").Str("d").ToArray());
        yield return Input(524, [.. BitConverter.GetBytes(5001), 1]);
        yield return Input(506, new WireBody().I32(4242).U16(3).ToArray());
        yield return Input(509, new WireBody().I32(4242).U32(9).I8(1).ToArray());
        yield return Input(508, BitConverter.GetBytes(5001));
        yield return Input(512, BitConverter.GetBytes(4242));
        yield return Input(17, WorldTraffic.PackXZ(1, 1));
        yield return Input(19, [0, 0, 0, 0, 0, 0, 0x80, 0x3F]);
        yield return Input(514, new WireBody().U16(1).U16(2).U32(3).Str("d").ToArray());
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("net-entities", Corpus, () => SharedState.Open(
            () => new SessionFixture(),
            f => input => f.Feed(input)))
        { TestInputs = 200, MaxLength = 2048 };
        // The server's calls to the player's script in the engine's form, through the shipped entity module.
        yield return new FuzzTarget("net-remote-calls", RemoteCallCorpus, () => SharedState.Open(
            () => new SessionFixture(shippedModules: true),
            f => input => f.FeedCall(input, 506)))
        { TestInputs = 150, MaxLength = 1024 };
        // The player's property updates in the engine's form, decoded by the shipped definitions.
        yield return new FuzzTarget("net-property-updates", PropertyCorpus, () => SharedState.Open(
            () => new SessionFixture(shippedModules: true),
            f => input => f.FeedCall(input, 511)))
        { TestInputs = 150, MaxLength = 1024 };
        // The loopback peers' reader of the player's calls to the server: the first byte picks base or cell, the
        // rest is the body after the entity id.
        yield return new FuzzTarget("peer-server-calls", ServerCallCorpus, input =>
        {
            try
            {
                Defs.ReadServerCall("Avatar", input.Length > 0 && (input[0] & 1) == 1, input.AsSpan(Math.Min(1, input.Length)));
            }
            catch (InvalidDataException)
            {
            }
        });
    }

    private static IEnumerable<byte[]> ServerCallCorpus()
    {
        yield return [1, .. Defs.ServerCall("Avatar", true, "useTargetSkill_CS", [7, 9, new object?[] { 0.5, 1.5 }])];
        yield return [0, .. Defs.ServerCall("Avatar", false, "RunGmCommand", ["$speed 0 5"])];
        yield return [1, .. Defs.ServerCall("Avatar", true, "reqUseItems", [1, 2, 3, 4, 5, new object?[] { "a", "名字" }])];
        yield return [1, .. Defs.ServerCall("Avatar", true, "getReikisPos", [new object?[] { 1, 2, 3, 4 }])];
    }

    private static object?[] Pong() =>
    [
        1L, "名字", new object?[] { 1.5, -2.5 }, true, "plain", (sbyte)-5, 200, -300, 60000, -70000, 4000000000u, ulong.MaxValue,
        0.25, new Vector3(1, 2, 3), new Dictionary<string, object?> { ["itemId"] = 7u, ["attrJson"] = "{}" },
    ];

    private static Game.Tests.Net.World.EntityDefs Defs => Game.Tests.Net.World.EntityDefs.Shipped;

    private static IEnumerable<byte[]> RemoteCallCorpus()
    {
        yield return Defs.Call("Avatar", "pong", Pong());
        yield return Defs.Call("Avatar", "noSuchMethod", [3]);
        yield return Defs.Call("Avatar", "onDropItems", [1, 2, new object?[] { new object?[] { 3L, 4L }, new object?[] { 5L } }]);
        yield return Defs.Call("Avatar", "onUseSkill", [1, 2, new object?[] { 0.5 }, new object?[] { 7 }, 0, true, 1]);
        // A list whose count promises more than the message holds, and an alias the definitions lack.
        yield return [0, (byte)Defs.ClassNamed("Avatar").MethodNamed("onEquipSkills").Alias, 255, 255, 255, 127, 1];
        yield return [0, 250, 1, 2, 3];
    }

    private static IEnumerable<byte[]> PropertyCorpus()
    {
        yield return Defs.PropertyUpdate("Avatar", [("name", "wolf"), ("level", 7u), ("state", 3L)]);
        yield return Defs.PropertyUpdate("Avatar", [("appearance", new object?[] { 1u, 2u, 3u }), ("appearanceList", new object?[] { 1, 2 })]);
        yield return Defs.PropertyUpdate("Avatar", [("hp", 5), ("spaceNo", 7u), ("name", "x")]);
        // The base properties: a move, a turn and a space.
        yield return Defs.PropertyUpdate("Avatar", [("position", new Vector3(3, 4, 5)), ("direction", new Vector3(0, 0, 1.5f)), ("spaceID", 9u)]);
        yield return [0, 255, 1, 2];
    }

    private sealed class SessionFixture : IDisposable
    {
        private readonly ConnectionHarness h = new(IPAddress.Loopback);
        private clientapp? m_driver;
        private int m_seq;

        public SessionFixture(bool shippedModules = false)
        {
            // The session's clock is the harness's own, so the client sends no heartbeat: the server must not drop
            // the link for silence in a long run.
            h.Server.IdleTimeout = TimeSpan.FromHours(1);
            if (shippedModules)
            {
                foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua" })
                    h.Script(module, File.ReadAllText(Path.Combine(ContentFiles.Root() ?? throw new DirectoryNotFoundException("content/ not found"), "Lua", module)));
                h.Script("KBEngine/Avatar.lua", """
                    local M = require("KBEngine/EntityModule").Make("Avatar")
                    function M.onEnterWorld(self) end
                    function M.pong(self, ...) PONG = table.pack(...) end
                    return M
                    """);
            }
            else
            {
                h.Script("KBEngine/Avatar.lua", EntityModules.Recording("Avatar"));
                h.Script("KBEngine/Monster.lua", EntityModules.Recording("Monster"));
            }
            Login();
        }

        /// <summary>A message of the server to the player's entity (a call, a property update): the input is the body after the entity id.</summary>
        public void FeedCall(byte[] input, ushort id)
        {
            if (KBEngineApp.app == null || KBEngineApp.app.networkInterface()?.valid() != true) Login();
            SendAndWait(WireFrames.Variable(id, [.. BitConverter.GetBytes(h.Server.ProxyEid), .. input]), id);
        }

        private void Login()
        {
            if (m_driver != null) h.Destroy(m_driver);
            m_driver = h.Driver<clientapp>();
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
            h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the fuzz session's login");
        }

        public void Feed(byte[] input)
        {
            var app = KBEngineApp.app;
            // A lost link (none of these messages should close it) gets a new session.
            if (app == null || app.networkInterface()?.valid() != true) Login();
            var id = Ids[(input.Length == 0 ? 0 : input[0]) % Ids.Length];
            // Zeros behind the body keep most inputs from running past its end: the reader closes the link on a
            // truncated body (a new login each time would dominate the run), and the net-messages target covers that.
            var body = (byte[])[.. (input.Length > 1 ? input[1..] : []), .. new byte[32]];
            // Framed by the message table's own length rule.
            var n = Messages.builtinClientTable()[id].msglen;
            var frame = n >= 0 ? WireFrames.Fixed(id, [.. body.Take(n)]) : WireFrames.Variable(id, body);
            SendAndWait(frame, id);
            // Keep the world small from one input to the next.
            KBEngineApp.app?.clearSpace(false);
        }

        private void SendAndWait(byte[] frame, ushort id)
        {
            var seq = (++m_seq).ToString(System.Globalization.CultureInfo.InvariantCulture);
            h.Server.SendToBase([.. frame, .. WireFrames.Variable(70, new WireBody().U32(1).Str("fuzz-seq").Str(seq).ToArray())]);
            // Past the time limit (a slow input, which the suite checks again alone) but short of the hang bound:
            // on a busy machine the loopback round trip alone can take a second.
            var deadline = Environment.TickCount64 + (long)(FuzzLimits.Time.TotalMilliseconds * 1.5);
            bool linkUp() => KBEngineApp.app?.networkInterface()?.valid() == true;
            while (KBEngineApp.app?.getSpaceData("fuzz-seq") != seq && linkUp() && Environment.TickCount64 < deadline)
            {
                m_driver!.KBEUpdate();
                Thread.Sleep(0);
            }
            if (!linkUp()) return;
            if (KBEngineApp.app?.getSpaceData("fuzz-seq") != seq)
                throw new InvalidOperationException("the message behind entity message " + id + " was not handled");
        }

        public void Dispose()
        {
            if (m_driver != null) h.Destroy(m_driver);
            h.Dispose();
        }
    }
}

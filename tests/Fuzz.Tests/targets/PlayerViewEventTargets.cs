using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The player view's listeners of team, capture, reiki and gathering events over argument arrays the scripts could
/// box: byte 0 picks the listener, then the values are encoded as for the combat rows. The listener is called as
/// the bus calls it, so an exception is a finding instead of being swallowed by the bus.
/// </summary>
public sealed class PlayerViewEventTargets : IFuzzTargets
{
    private static readonly Action<ViewAvatar, object[]>[] s_listeners =
    [
        (v, a) => v.OnJoinTeam(a),
        (v, a) => v.OnLeaveTeam(a),
        (v, a) => v.OnHandleTeamAutoMatch(a),
        (v, a) => v.OnHandleDoCaptureAction(a),
        (v, a) => v.OnHandleCreateCaptureEffect(a),
        (v, a) => v.OnHandleTargetBeCaught(a),
        (v, a) => v.OnHandleEnterReikiPoint(a),
        (v, a) => v.OnEnterCollection(a),
    ];

    private static IEnumerable<byte[]> Corpus()
    {
        for (int row = 0; row < s_listeners.Length; row++)
        {
            yield return CombatEventTargets.Encode(row, [new object[] { 7L, 8L }]);
            yield return CombatEventTargets.Encode(row, [1, 300u, 2]);
            yield return CombatEventTargets.Encode(row, [0, 2, 300u, 5]);
            yield return CombatEventTargets.Encode(row, [2, (ulong)55]);
            yield return CombatEventTargets.Encode(row, [null, "3", "4"]);
            yield return CombatEventTargets.Encode(row, [new EntityCommon { id = 2 }, 1.5, "x", true, new Vector3(1, 2, 3)]);
        }
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("player-view-events", Corpus, () => SharedState.Open(() => new Fixture(), f => f.Feed))
        {
            TestInputs = 1000,
            MaxLength = 256,
        };
    }

    private sealed class Fixture : IDisposable
    {
        private readonly HeadlessHost m_host = new();
        private readonly ViewEntityManager m_views = new();
        private readonly ViewEntityManager? m_previous = ViewEntityManager.Instance;
        private ViewAvatar? m_player;

        public Fixture() => ViewEntityManager.Instance = m_views;

        public void Feed(byte[] input)
        {
            if (!EngineObject.IsAlive(m_player))
            {
                m_player = (ViewAvatar?)m_views.CreateViewEntity(new Avatar { id = 1, gbId = 55, classType = ClassType.Avatar }.InWorld());
                if (m_player != null) m_player.isPlayer = true;
            }
            for (int id = 2; id <= 3; id++)
                if (m_views.GetViewEntityByID(id) == null)
                    m_views.CreateViewEntity(new EntityCommon { id = id, gbId = (ulong)id + 5, classType = ClassType.Monster }.InWorld());
            if (input.Length == 0 || m_player == null) return;
            var args = new List<object?>();
            var r = new BinaryReader(new System.IO.MemoryStream(input, 1, input.Length - 1));
            try
            {
                while (r.BaseStream.Position < r.BaseStream.Length && args.Count < 16) args.Add(CombatEventTargets.Read(r, 0));
            }
            catch (EndOfStreamException)
            {
                // A cut value ends the array: the values before it are sent.
            }
            for (int i = 0; i < args.Count; i++)
                if (args[i] is EntityCommon e) args[i] = m_views.GetViewEntityByID(e.id);
            s_listeners[input[0] % s_listeners.Length](m_player, args.ToArray()!);
            m_host.Step(1, 1 / 30f);
        }

        public void Dispose()
        {
            ViewEntityManager.Instance = m_previous;
            m_host.Dispose();
        }
    }
}

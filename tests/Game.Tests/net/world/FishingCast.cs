using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's side of fishing at the lake north of the start: a fishing request from the lake's south bank is
/// answered with the cast (<c>onApplyFishing</c>: the session's length and the fish point on the water); a bite
/// comes <see cref="BiteSeconds"/> later, the reel-in <see cref="ReelSeconds"/> after it, and the session ends with
/// <c>onFinishFishing</c>: 1 for a catch, 0 when the fish got away. Casts are numbered from 1 and
/// <see cref="Catches"/> decides each one (by default every second cast catches, so the first is a loss). A request
/// from too far from the water, or while a session runs, is refused and logged.
/// </summary>
public sealed class FishingCast : IWorldCast
{
    /// <summary>Where the float lands: in the lake a few units off its south bank, on the water's surface.</summary>
    public static readonly Vector3 FishPoint = new(3800, 22.22f, 3874);

    /// <summary>How far (on the ground plane) from the fish point the player may stand and fish.</summary>
    public const float Reach = 30;

    public const double BiteSeconds = 5, ReelSeconds = 3;

    public string Name => "fishing";

    /// <summary>Whether cast n (from 1) catches a fish.</summary>
    public Func<int, bool> Catches { get; set; } = static n => n % 2 == 0;

    /// <summary>The requests taken, and each finished session's result in order (true: a catch).</summary>
    public readonly List<RemoteCall> Requests = new();
    public readonly List<bool> Results = new();

    private int m_casts;
    private bool m_fishing, m_listening;

    public void Enter(WorldScript world)
    {
        m_fishing = false;
        if (m_listening) return;
        m_listening = true;
        world.On("reqFishing", c => Request(world, c));
    }

    private void Request(WorldScript world, RemoteCall c)
    {
        var p = world.ReportedPosition;
        float dx = p.X - FishPoint.X, dz = p.Z - FishPoint.Z;
        float away = MathF.Sqrt(dx * dx + dz * dz);
        if (m_fishing)
        {
            world.Log("fishing: refused, a session is running");
            return;
        }
        if (world.PlayerSpace != 1 || away > Reach)
        {
            world.Log(FormattableString.Invariant($"fishing: refused, the player stands {away:0.#} units from the water"));
            return;
        }
        Requests.Add(c);
        m_fishing = true;
        int n = ++m_casts;
        long seconds = (long)(BiteSeconds + ReelSeconds);
        world.Call(world.PlayerId, "onApplyFishing", (double)seconds, (double)FishPoint.X, (double)FishPoint.Y, (double)FishPoint.Z);
        world.Log(FormattableString.Invariant($"fishing: cast {n} with rod {c.Long(0)} and bait {c.Long(1)} lands at ({FishPoint.X}, {FishPoint.Y}, {FishPoint.Z}) for {seconds} s"));
        world.After(BiteSeconds, () => world.Log($"fishing: cast {n} has a bite"));
        world.After(BiteSeconds + ReelSeconds, () =>
        {
            bool caught = Catches(n);
            m_fishing = false;
            Results.Add(caught);
            world.Log($"fishing: cast {n} reeled in: {(caught ? "a catch" : "the fish got away")}");
            world.Call(world.PlayerId, "onFinishFishing", caught ? 1L : 0L);
        });
    }
}

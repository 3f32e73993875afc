using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.World;

namespace Client;

/// <summary>
/// <c>--nav-to X,Z</c> (with <c>--enter-world</c>): once the scene switch has ended and the player view stands in the
/// open world, asks the cross-map navigator for a trip to X,Z on map 1 at the ride-state distance, as the scripts do,
/// and logs the finish. The fragments are logged by the path-finding command as each leg starts.
/// </summary>
public sealed class NavTo : SceneFinishedShow
{
    public const uint Map = 1;

    private Vector2 m_to;
    private bool m_asked;
    private int m_waitFrames;
    private Camera? m_camera;

    public static void Install(Vector2 to)
    {
        Make<NavTo>().m_to = to;
    }

    protected override void OnLateUpdate()
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!m_asked && m_sceneFinished && GameSceneManager.Instance?.IsInBigWorld() == true && EngineObject.IsAlive(player))
        {
            // A few frames for the blocks round the player to stand, so the local nav data has ground to build on.
            if (++m_waitFrames >= 30) Ask();
        }
        if (m_asked && EngineObject.IsAlive(player))
        {
            var at = player.Transform.Position;
            // A teleport is a jump, not part of the walk.
            if (m_last is { } last && !m_finished)
            {
                float step = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(last.X, last.Z));
                if (step < 20) m_walked += step;
            }
            m_last = at;
            Follow(at);
        }
        // The longest frame of the trip, wall-clock, so a slow plan or rebuild shows in the finish line.
        double now = GameTime.RealSinceStartup;
        if (m_asked && !m_finished && m_lastFrame > 0) m_longestFrame = Math.Max(m_longestFrame, now - m_lastFrame);
        m_lastFrame = now;
    }

    private double m_lastFrame, m_longestFrame;
    private Vector3? m_last;
    private float m_walked;
    private bool m_finished;

    private int m_askFrame;

    private void Ask()
    {
        m_asked = true;
        m_askFrame = FrameTimes.Current.Count + 1;
        var navigator = NavCrossSceneManager.Instance;
        if (navigator == null)
        {
            Log.Error("--nav-to: there is no cross-map navigator; no trip is asked for");
            return;
        }
        // The speed is one of the properties the server sends; --enter-world plays the server, so it gives one here.
        if (ViewEntityManager.Instance?.Player is { m_speed: <= 0 } view)
        {
            view.m_speed = WorldEntry.Speed;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"--nav-to: the player walks at {WorldEntry.Speed} units a second, as --enter-world's server would set it"));
        }
        var target = new Vector3(m_to.X, 0, m_to.Y);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--nav-to: asking a trip to ({m_to.X}, {m_to.Y}) on map {Map}"));
        navigator.NavigateToPosition(Map, target, PathFindCommand.RideStateRadius, null, (ok, _) =>
        {
            var at = ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p.Transform.Position : Vector3.Zero;
            m_finished = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"--nav-to: finish {ok.ToString().ToLowerInvariant()} at ({at.X:0.##}, {at.Z:0.##}) after walking {m_walked:0} units; the longest frame of the trip took {m_longestFrame * 1000:0} ms"));
            FrameReport.Write("--nav-to: frame report", m_askFrame);
        }, false, null, false, false, false);
    }

    // High over the middle of the trip, looking down, so the shot holds the start, the player, the target and the
    // route line round the houses.
    private void Follow(Vector3 pos)
    {
        Mark(pos);
        if (!EngineObject.IsAlive(m_camera)) m_camera = Camera.Main;
        if (!EngineObject.IsAlive(m_camera)) return;
        m_start ??= pos;
        var centre = (m_start.Value + new Vector3(m_to.X, pos.Y, m_to.Y)) / 2;
        var eye = centre + new Vector3(0, 55, -40);
        m_camera.Transform.Position = eye;
        m_camera.Transform.Rotation = Rotations.LookRotation(centre - eye);
    }

    private Vector3? m_start;
    private readonly Vector3[] m_marker = new Vector3[18];

    // The player drawn as a debug pin (a ring at its feet and a post), since the avatar has no model of its own here.
    private void Mark(Vector3 pos)
    {
        for (int i = 0; i <= 16; i++)
        {
            float a = i * MathF.PI / 8;
            m_marker[i] = pos + new Vector3(1.5f * MathF.Cos(a), 0.2f, 1.5f * MathF.Sin(a));
        }
        m_marker[17] = pos + new Vector3(1.5f, 6, 0);
        DebugDraw.SetPolyline("client.nav-to.player", m_marker, new Engine.Color(0.2f, 0.4f, 1f));
    }
}

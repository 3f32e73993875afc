using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.World;

namespace Client;

/// <summary>
/// <c>--fish</c> (with <c>--enter-world</c>): once the scene switch has ended and the player view stands in the
/// open world, turns the player east, looks for open water ahead as the fishing agent does and, when there is,
/// starts fishing there as the server's fishing start would, with the first rod; the camera looks at the player,
/// the float and the line between them.
/// </summary>
public sealed class FishingShow : SceneFinishedShow
{
    public const uint RodId = 1, FishingSeconds = 600;

    private bool m_started;
    private int m_waitFrames;
    private Vector3 m_point;
    private Camera? m_camera;

    public static void Install()
    {
        Make<FishingShow>();
    }

    protected override void OnLateUpdate()
    {
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || !EngineObject.IsAlive(player)) return;
        if (!m_started && m_sceneFinished && GameSceneManager.Instance?.IsInBigWorld() == true && ++m_waitFrames >= 30) Start(player);
        if (m_started) Look(player);
    }

    private void Start(ViewAvatar player)
    {
        m_started = true;
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var point = player.Transform.Position;
        if (!player.FishAgent.FindFishPoint(ref point))
        {
            Log.Error("--fish: there is no open water ahead of the player; nothing to fish in");
            return;
        }
        m_point = point;
        if (player.m_entity is { } entity) entity.fishingRodId = RodId;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--fish: fishing at ({point.X:0.##}, {point.Y:0.##}, {point.Z:0.##})"));
        player.OnApplyFishing(FishingSeconds, point);
        player.CreateFishingRod(true);
    }

    // From behind the player's left shoulder as the player faces the float, so the rod, the line and the float on
    // the water are in the shot whichever way the water lies.
    private void Look(ViewAvatar player)
    {
        if (!EngineObject.IsAlive(m_camera)) m_camera = Camera.Main;
        if (!EngineObject.IsAlive(m_camera)) return;
        var pos = player.Transform.Position;
        var centre = (pos + m_point) / 2 + new Vector3(0, 0.6f, 0);
        var ahead = new Vector3(m_point.X - pos.X, 0, m_point.Z - pos.Z);
        ahead = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : Vector3.UnitX;
        var left = new Vector3(-ahead.Z, 0, ahead.X);
        var eye = pos - ahead * 3.5f + left * 3.2f + new Vector3(0, 2.6f, 0);
        m_camera!.Transform.Position = eye;
        m_camera.Transform.Rotation = Rotations.LookRotation(centre - eye);
        if (m_waitFrames++ % 60 == 0)
            Log.Info($"--fish: rod {player.FishingRod != null}, float {player.m_fishingFloat != null}, line {player.m_fishingLine != null}");
    }
}

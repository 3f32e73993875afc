using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.World;
using Nimbrel.PostProcess;

namespace Client;

/// <summary>
/// <c>--hawk-eye</c>: once the scene switch has ended in the open world, switches hawk-eye vision on, so the road
/// marks stand over the real spirit-energy points near the player, and once a second logs how many decoys and road
/// marks the point manager shows; the camera looks east over the points from above the player.
/// </summary>
public sealed class SpiritShow : SceneFinishedShow
{
    private bool m_on;
    private int m_frames;

    public static void Install()
    {
        Make<SpiritShow>();
    }

    protected override void OnLateUpdate()
    {
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || !IsAlive(player)) return;
        if (!m_sceneFinished || GameSceneManager.Instance?.IsInBigWorld() != true) return;
        if (!m_on && ++m_frames >= 30 && PostProcessManager.Instance is { } post)
        {
            m_on = true;
            post.UseGlobalHawkEye = true;
            Log.Info("--hawk-eye: hawk-eye vision on");
        }
        if (!m_on) return;
        if (Camera.Main is { } camera && IsAlive(camera))
        {
            var pos = player.Transform.Position;
            var eye = pos + new Vector3(-40, 45, 0);
            camera.Transform.Position = eye;
            camera.Transform.Rotation = Rotations.LookRotation(pos + new Vector3(90, 0, 0) - eye);
        }
        if (m_frames++ % 60 != 0) return;
        if (SceneObject.FindFirstOfType<ReikiGatheringPointManager>() is not { } manager) return;
        int decoys = manager.CamouflagePoints.Values.Sum(l => l.Count), marks = manager.RoadMarks.Values.Sum(l => l.Count);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--hawk-eye: {decoys} decoys, {marks} road marks"));
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.Entity;

namespace Benchmarks;

/// <summary>
/// 500 riders drawn in a window: each a sample humanoid seated on the flying mount as the riding code seats it
/// (the rider's "Bip001" under the mount's "onRide/PlayerRoot", the mount in its "Moving" clip, the rider in
/// "idle01"), a whole desktop frame, beside raw Raylib drawing the same 1,000 models through its own loader with
/// the same clips, each rider as our frame seated and posed it (Raylib's loader cannot pose the rider's file).
/// Goal: the frame within 1.15× raw. Needs a display: run under xvfb-run -a.
/// </summary>
public class RiderDrawBenchmarks : CrowdDrawBenchmarks
{
    private RawModel? m_rawMount, m_rawRider;
    private (Vector3[] Positions, Matrix4x4 Pose)[] m_riderPoses = [];

    [Params(500)]
    public int Riders;

    [GlobalSetup]
    public void Setup()
    {
        m_crowd = new DesktopCrowd(Riders);
        var riderFile = DesktopCrowd.CharacterFile("humanoid", "humanoid");
        var mountFile = DesktopCrowd.CharacterFile("mount", "mount01");
        var rider = DesktopCrowd.Load(riderFile);
        var mount = DesktopCrowd.Load(mountFile);
        var seated = new List<(Transform Rider, Transform Mount)>();
        for (int i = 0; i < Riders; i++)
        {
            float t = i / (float)Riders;
            var body = m_crowd.Place(rider, "r" + i, m_crowd.Places[i], "idle01", t);
            var model = m_crowd.Place(mount, "MountModel", m_crowd.Places[i], "Moving", t, body);
            seated.Add((body, model));
        }
        // One frame on foot first, so each rider's animator has found its bones before they move to the mount.
        m_crowd.Frame();
        foreach (var (body, model) in seated)
        {
            var playerRoot = RideModelController.GetPlayerRoot(model) ?? throw new InvalidDataException("the mount has no onRide/PlayerRoot");
            playerRoot.Position = body.Position;
            body.FindPath(GlobalConst.PlayerBoneRoot)!.SetParent(playerRoot, true);
            playerRoot.LocalPosition = Vector3.Zero;
            playerRoot.LocalRotation = Quaternion.Identity;
        }
        m_rawMount = m_crowd.Raw(mountFile, "Moving");
        m_rawRider = m_crowd.Raw(riderFile, "idle01");
        // Raylib's loader poses the rider wrongly (its file holds two skins; Raylib keeps one), leaving it lying
        // flat and hidden in the mount, so raw Raylib covered far fewer pixels than our frame. Raw then draws
        // each rider as our frame posed it: Raylib poses its bones from the clip, then the positions go up before
        // each draw as skinning sends them (Raylib's vertex loop left out, which keeps the baseline strict), so
        // both sides cover the same pixels. The mounts Raylib poses and skins itself, each at its own frame of
        // the clip, as our frame spreads them over it.
        m_crowd.Frame();
        m_riderPoses = seated.Select(s => RawModel.PoseOf(s.Rider, m_rawRider.FirstMeshVertices)).ToArray();
        foreach (var (body, model) in seated)
        {
            SkinForRaw(body, m_rawRider);
            SkinForRaw(model, m_rawMount);
        }
        WarmUp();
        KeepShots("RIDERS_SHOT");
        Console.WriteLine($"// riders: raw draws {m_rawMount.NearTriangles} + {m_rawRider.NearTriangles} triangles a rider; ours drew {Engine.Draw.LastFrame}; the skinned raw side draws {SkinnedForRaw} bodies");
    }

    private protected override void DrawRaw(int frame, int i, Vector3 place)
    {
        m_rawMount!.Draw(frame + i, place);
        m_rawRider!.DrawPosed(frame + i, m_riderPoses[i].Positions, m_riderPoses[i].Pose);
    }
}

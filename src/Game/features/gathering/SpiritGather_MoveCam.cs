/*
 * Moves the camera in physics steps, with two flags choosing the phase and nothing happening while
 * the watched copy is gone. CamUp stores the copy, places the camera and starts the rise; the end
 * of the rise stores the distance and axis that the sweep then works from. The sweep starts when
 * SpiritGather_ControlCollection finds a match and sets boolStartDownCam, or through CamDown, and
 * its timer reports the finished play to LittePlayManager.
 */
using System.Numerics;
using Engine;
using Game.Entity;

namespace Game.Features;

/// <summary>
/// On the main camera during a spirit-gather play: the rise above the gatherable, looking at the copy, and after
/// the match the sweep down around it, which ends the play as a success.
/// </summary>
public sealed class SpiritGather_MoveCam : Behaviour
{
    public bool boolStartUpCam;
    public bool boolStartDownCam;
    public int camMaxHeight = 70;
    public int moveUpSpeed = 30;
    public float totalHeight;
    public float camDownDuring = 1.5f;
    public float totalTime;
    public ViewCollection? curCollectionEntity;
    public SceneObject? SpiritGatherGo;
    public float percentValue = 1;
    public float rotRadius = 10;
    public float rotAngle = 3;
    public float stopMoveDis = 1;
    public float percentDis;
    public float dis_CamAndGatherGo;
    public Vector3 moveDir;
    public Vector3 radCentPos;
    public Vector3 rotAxis;
    public Quaternion deltaQuaRot = new(0, 0, 0, 0);
    public List<Vector3> _pos = new();
    public bool needDrawLine;

    /// <summary>Starts the rise over the gatherable <paramref name="coll"/>, looking at <paramref name="go"/>.</summary>
    public void CamUp(ViewEntity coll, SceneObject go)
    {
        SpiritGatherGo = go;
        Transform.Position = coll.Transform.Position + new Vector3(0, 5, 0);
        boolStartUpCam = true;
    }

    public void CamDown() => boolStartDownCam = true;

    protected override void OnFixedUpdate()
    {
        if (!IsAlive(SpiritGatherGo)) return;
        float step = GameTime.FixedDelta;
        var target = SpiritGatherGo.Transform.Position;
        var t = Transform;
        // LookAt needs a direction, and there is none when both positions coincide.
        if (t.Position != target) t.LookAt(target);
        if (boolStartUpCam)
        {
            t.Position += new Vector3(0, moveUpSpeed * step, 0);
            totalHeight += moveUpSpeed * step;
            // At 30 units per second the 70 units take about 2.3 seconds.
            if (totalHeight >= camMaxHeight)
            {
                boolStartUpCam = false;
                totalHeight = 0;
                dis_CamAndGatherGo = Vector3.Distance(t.Position, target);
                radCentPos = t.Position - new Vector3(0, rotRadius, 0);
                // The axis runs from the copy to a point rotRadius below the camera; a zero vector
                // cannot be normalized, so straight up replaces it.
                var axis = radCentPos - target;
                rotAxis = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY;
            }
        }
        if (!boolStartDownCam) return;
        // Falling 0.2 per second, the share goes from 1 to about 0.7 in 1.5 seconds, so a distance
        // of 80 closes to about 56.
        percentValue -= 0.2f * step;
        percentDis = dis_CamAndGatherGo * Math.Clamp(percentValue, 0, 1);
        // The direction is read afresh each step, so the 3 degree turns add up.
        var away = t.Position - target;
        moveDir = away.LengthSquared() > 0 ? Vector3.Normalize(away) : Vector3.UnitY;
        deltaQuaRot = Quaternion.CreateFromAxisAngle(rotAxis.LengthSquared() > 0 ? rotAxis : Vector3.UnitY, rotAngle * MathF.PI / 180);
        t.Position = target + Vector3.Transform(moveDir, deltaQuaRot) * percentDis;
        if (needDrawLine) _pos.Add(t.Position);
        totalTime += step;
        if (totalTime >= camDownDuring)
        {
            boolStartDownCam = false;
            totalTime = 0;
            LittePlayManager.Instance?.FinishPingTuPlay(true);
        }
    }
}

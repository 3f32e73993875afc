using System.Numerics;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Features;

/// <summary>
/// Flies a pet soul to the home's whale horn along a curve: it waits for the start of its move window, follows a
/// quadratic Bezier curve through a raised middle point, and at the end of the window lands on the target,
/// announces its arrival and switches its object off.
/// </summary>
public sealed class YangKunPetSoulMoveControl : Behaviour
{
    public Vector3 endPos;
    public Vector3 middlePos_Bezier;
    public Vector3 startPos;
    public float startMoveTimePoint;
    public float endMoveTimePoint = 1;
    public float tick;
    public float moveTick;
    public float realMoveTime = 1;
    public bool isMoving;

    /// <summary>A uniform value in [0, 1); replaceable for tests.</summary>
    public static Func<float> Random01 { get; set; } = static () => System.Random.Shared.NextSingle();

    private static float Range(float a, float b) => a + (b - a) * Random01();

    /// <summary>Starts the flight to <paramref name="target"/> over <paramref name="time"/> seconds, moving for <paramref name="rate"/> of them.</summary>
    public void SetMoveInfo(Vector3 target, float time, float rate, float midRate)
    {
        startPos = Transform.Position;
        endPos = target;
        var flat = new Vector3(target.X, startPos.Y, target.Z);
        middlePos_Bezier = startPos + (flat - startPos) * midRate;
        float dy = target.Y - startPos.Y;
        middlePos_Bezier.Y = target.Y + Range(dy, 1.5f * dy);
        realMoveTime = time;
        tick = moveTick = 0;
        float from = 0, to = 1;
        if (rate < 1)
        {
            from = Range(0, 1 - rate);
            to = from + rate;
            realMoveTime = time * rate;
        }
        startMoveTimePoint = from * time;
        endMoveTimePoint = to * time;
        isMoving = true;
    }

    protected override void OnUpdate()
    {
        if (!isMoving) return;
        tick += GameTime.Delta;
        if (tick < startMoveTimePoint) return;
        moveTick += GameTime.Delta;
        float t = realMoveTime > 0 ? Math.Clamp(moveTick / realMoveTime, 0, 1) : 1;
        Transform.Position = MyUtils.CalculateSecondOrderBezierPoint(t, startPos, middlePos_Bezier, endPos);
        if (tick < endMoveTimePoint) return;
        Transform.Position = endPos;
        isMoving = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_PETSOUL_ARRIVE_HOME_WHALE_HORN, []);
        Object.Activate(false);
    }
}

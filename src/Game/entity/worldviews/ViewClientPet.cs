using System.Collections;
using System.Numerics;
using Engine;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// A pet that exists only on this client: it wanders around the point where it was placed, a short walk, an idle
/// wait of a whole 0 to 4 s, the next walk. A walk ends at its goal, 2 from the start point, or after 3 s.
/// </summary>
public class ViewClientPet : ViewEntity
{
    public const float WanderSpeed = 2, ArriveDistance = 0.5f, MaxStray = 2.0f, MaxWalkSeconds = 3;

    public float m_patrolDis = 2;
    public bool m_isMove;
    public Vector3 m_bornPos;
    public float m_markLastTime;
    private Routine? m_nextWander;

    public void Init(EntityCommon? en)
    {
        if (en != null) m_entity ??= en;
        InitCharacterProperty();
        if (m_characterAI == null)
        {
            var ai = new MonsterAI();
            ai.Init(this);
            m_characterAI = ai;
        }
        m_characterAI.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        m_bornPos = Transform.Position;
        m_speed = WanderSpeed;
        ClientPetAI();
    }

    /// <summary>The next walk: to a point up to <see cref="m_patrolDis"/> × √2 from the start point (the direction is not normalised).</summary>
    public void ClientPetAI()
    {
        float d = EngineRandom.Range(0f, m_patrolDis);
        var target = m_bornPos + d * new Vector3(EngineRandom.Range(-1f, 1f), 0, EngineRandom.Range(-1f, 1f));
        MoveToPoint(Transform.Position, target, 1, null);
    }

    public void MoveToPoint(Vector3 srcPos, Vector3 toPos, float distanceSpan, Action<bool>? callback)
    {
        if (!HasState(CHARACTER_STATE.CS_MOVE)) MyUtils.ClientEntitySetState(this, CHARACTER_STATE.CS_MOVE);
        m_isMove = true;
        positionSeted = true;
        positionSetedTime = m_markLastTime = (float)GameTime.RealSinceStartup;
        m_destPosition = toPos;
        var dir = toPos - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-12f)
        {
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            m_destHeading = new Vector3(0, yaw < 0 ? yaw + 360 : yaw, 0);
        }
        m_characterAI?.SendStateMessage(CHARACTER_STATE.CS_MOVE);
    }

    protected override void OnUpdate()
    {
        if (!m_isMove || GameTime.FrameCount % 3 != 0) return;
        var p = Transform.Position;
        bool arrived = MyUtils.GetDistance2D(p, m_destPosition) < ArriveDistance;
        bool strayed = MyUtils.GetDistance2D(p, m_bornPos) > MaxStray;
        bool late = m_markLastTime != 0 && GameTime.RealSinceStartup - m_markLastTime > MaxWalkSeconds;
        if (arrived || strayed || late) EndMove();
    }

    private void EndMove()
    {
        m_isMove = false;
        positionSeted = false;
        ChangeToIdleState(ForcePlayType.must);
        if (m_nextWander != null) StopRoutine(m_nextWander);
        m_nextWander = StartRoutine(WanderLater(EngineRandom.Range(0, 5)));
    }

    private IEnumerator WanderLater(int seconds)
    {
        yield return Wait.Seconds(seconds);
        m_nextWander = null;
        ClientPetAI();
    }
}

namespace Game.Entity;

// The avatar's move actions: the direction action follows the stick; the position action walks a route leg with
// the leg walker (or, given bare points, straight from point to point); the server action only animates; the
// target action only keeps its target and arrival distance (its walk is not built yet).
public class MoveActionController
{
    public readonly ViewAvatar? m_owner;
    public MoveType m_moveType;
    public readonly List<object?> m_param = new();

    public MoveActionController(ViewAvatar? owner) => m_owner = owner;

    /// <summary>Takes a move request: the first entry names the action, MT_Null keeps the current one.</summary>
    public void Init(List<object?> param)
    {
        if (param.Count == 0) return;
        if (param[0] is not MoveType type)
        {
            Engine.Log.Warning($"move actions: a move request starts with {param[0]?.GetType().Name ?? "null"}, not a move type; ignored");
            return;
        }
        if (type != MoveType.MT_Null) m_moveType = type;
        m_param.Clear();
        m_param.AddRange(param);
        m_nextPoint = 0;
        if (m_moveType == MoveType.MT_MoveToPos && m_param.Count > 1 && m_param[1] is Navigation.MoveToPositionData leg)
        {
            m_navigateController ??= new Navigation.NavigateController();
            m_navigateController.SetOwner(m_owner);
            m_navigateController.Start(leg);
        }
    }

    private Navigation.NavigateController? m_navigateController;

    /// <summary>The leg walker of the position action, made with its first route leg.</summary>
    public Navigation.NavigateController? NavigateController => m_navigateController;

    /// <summary>The move state ends: a running route leg stops without calling back.</summary>
    public void Exit()
    {
        if (m_moveType == MoveType.MT_MoveToPos) m_navigateController?.Stop();
    }

    private int m_nextPoint;

    /// <summary>The view a target request walks to: the entry after the move type.</summary>
    public ViewEntity? Target => m_moveType == MoveType.MT_MoveToTarget && m_param.Count > 1 ? m_param[1] as ViewEntity : null;

    /// <summary>The arrival distance of a target request: the entry after the target, 1 when none is given.</summary>
    public float GetDistanceSpan() => m_param.Count > 2 && m_param[2] is float span ? span : 1f;

    /// <summary>One fixed step of the running action; false when the move is over and the view should rest.</summary>
    public bool Execute()
    {
        var owner = m_owner;
        if (owner == null) return true;
        switch (m_moveType)
        {
            case MoveType.MT_MoveToDir:
                if (!owner.m_isJysticControl) return false;
                owner.SetFaceDir(owner.m_joyStickDirection, 0);
                owner.Move(owner.m_joyStickDirection, owner.m_speed, true);
                return true;
            case MoveType.MT_MoveToPos:
                if (m_param.Count > 1 && m_param[1] is Navigation.MoveToPositionData)
                {
                    m_navigateController?.Update();
                    return true;
                }
                return WalkWayPoints(owner);
            default:
                return true;
        }
    }

    // Straight lines between the way points given after the move type (a list or an array of points).
    private bool WalkWayPoints(ViewAvatar owner)
    {
        IReadOnlyList<System.Numerics.Vector3>? points = m_param.Count > 1 ? m_param[1] as IReadOnlyList<System.Numerics.Vector3> : null;
        if (points == null || m_nextPoint >= points.Count) return false;
        var p = owner.Transform.Position;
        var target = points[m_nextPoint];
        var flat = new System.Numerics.Vector3(target.X - p.X, 0, target.Z - p.Z);
        float step = owner.m_speed * Engine.GameTime.FixedDelta;
        if (flat.Length() <= MathF.Max(step, 0.01f))
        {
            owner.Transform.Position = new System.Numerics.Vector3(target.X, p.Y, target.Z);
            return ++m_nextPoint < points.Count;
        }
        owner.SetFaceDir(flat, 0);
        if (!owner.CharacterControllerMove(System.Numerics.Vector3.Normalize(flat) * step))
            owner.Transform.Position += System.Numerics.Vector3.Normalize(flat) * step;
        return true;
    }
}

namespace Game.Entity;

// Stands in for the avatar's move actions: it keeps the last request's kind and parameters; the walking itself is not built yet.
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
    }
}

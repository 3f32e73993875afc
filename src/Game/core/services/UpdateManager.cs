using Engine;

namespace Game.Core;

/// <summary>
/// Calls plain objects' callbacks once per frame in registration order from one hidden component kept across scene
/// loads. The registry is static, so callbacks stay registered before the component exists.
/// </summary>
public sealed class UpdateManager : Behaviour
{
    private static bool m_IsApplicationQuitting;
    private static readonly object m_Lock = new();
    private static UpdateManager? m_instance;
    private static readonly LinkedList<Action> m_updateFuncList = new();

    private LinkedListNode<Action>? m_CurNode;

    public static void RegisterUpdate(Action update)
    {
        if (update is null)
        {
            Log.Error("UpdateManager: RegisterUpdate without a callback is ignored");
            return;
        }
        if (m_instance == null) CreateInstance();
        m_updateFuncList.AddLast(update);
    }

    public static void UnregisterUpdate(Action update)
    {
        if (update is null) return;
        // A delegate made anew for the same target and method equals the registered one.
        for (var node = m_updateFuncList.First; node != null; node = node.Next)
        {
            if (node.Value.Equals(update))
            {
                m_updateFuncList.Remove(node);
                return;
            }
        }
    }

    public static void CreateInstance()
    {
        if (m_IsApplicationQuitting) return;
        lock (m_Lock)
        {
            if (m_instance != null) return;
            var go = new SceneObject(nameof(UpdateManager)) { IsHidden = true };
            go.KeepAcrossLoads();
            m_instance = go.Add<UpdateManager>();
        }
    }

    protected override void OnUpdate()
    {
        // The next node is read after each call, so callbacks appended during the walk run this frame. A callback
        // that removes itself ends the walk (its node loses its link); the rest run next frame.
        m_CurNode = m_updateFuncList.First;
        while (m_CurNode != null)
        {
            m_CurNode.Value();
            m_CurNode = m_CurNode.Next;
        }
    }

    protected override void OnDestroyed()
    {
        // Kept across scene loads, so this only happens at quit: no registration may make a new one then.
        m_IsApplicationQuitting = true;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    internal static int RegisteredCount => m_updateFuncList.Count;
    internal static bool IsQuitting => m_IsApplicationQuitting;

    internal static void ResetForTests()
    {
        lock (m_Lock)
        {
            m_IsApplicationQuitting = false;
            m_instance = null;
            m_updateFuncList.Clear();
        }
    }
}

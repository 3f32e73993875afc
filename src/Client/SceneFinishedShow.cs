using Engine;
using Game.Core;

namespace Client;

/// <summary>
/// A developer run's show that outlives scene loads and waits for the scene switch to end before it acts.
/// </summary>
public abstract class SceneFinishedShow : Behaviour
{
    /// <summary>The scene switch has ended at least once since the show was made.</summary>
    protected bool m_sceneFinished;

    /// <summary>Makes the show on an object of its own name that is kept across scene loads.</summary>
    protected static T Make<T>() where T : SceneFinishedShow, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.KeepAcrossLoads();
        return o.Add<T>();
    }

    protected override void OnAwake() => EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);

    protected override void OnDestroyed() => EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);

    private void OnSceneFinished(object[] args) => m_sceneFinished = true;
}

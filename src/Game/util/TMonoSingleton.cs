using Engine;

namespace Game.Util;

/// <summary>A scene component that registers itself when it wakes; the latest woken wins; never creates one.</summary>
public abstract class TMonoSingleton<T> : Behaviour where T : TMonoSingleton<T>
{
    private static T? m_instance;

    public static T? Instance => m_instance;

    protected override void OnAwake() => m_instance = (T)this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}

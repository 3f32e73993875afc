using Engine;

namespace Game.Ui;

/// <summary>Tells its one listener when its object becomes enabled (true) or disabled (false).</summary>
public sealed class UIEnableListener : Behaviour
{
    private Action<Transform, bool>? m_onEnableListener;

    /// <summary>Keeps this listener in place of any other.</summary>
    public void RegisterListener(Action<Transform, bool>? listener) => m_onEnableListener = listener;

    public void UnRegisterListener() => m_onEnableListener = null;

    protected override void OnEnabled() => m_onEnableListener?.Invoke(Transform, true);

    protected override void OnDisabled() => m_onEnableListener?.Invoke(Transform, false);

    protected override void OnDestroyed() => m_onEnableListener = null;
}

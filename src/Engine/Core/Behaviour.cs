namespace Engine;

/// <summary>
/// A component with lifecycle hooks. Only the hooks a subclass overrides are called.
/// Awake runs once when the object is first active in the tree (even while disabled); OnEnabled and OnDisabled
/// follow every change of "active and enabled"; OnStart runs once, before the first fixed or regular update.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_on;
    internal bool m_started;
    internal bool m_startQueued;
    internal long m_enableSeq;
    internal readonly HookFlags m_hooks;
    internal readonly int m_order;

    protected Behaviour()
    {
        (m_hooks, m_order) = BehaviourHooks.For(GetType());
    }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            ThrowIfDestroyed();
            if (m_enabled == value) return;
            m_enabled = value;
            if (OwnerOrNull is not null) RefreshOn();
        }
    }

    /// <summary>Sets the flag of a copy that is still being built, without hooks.</summary>
    internal void SetEnabledSilently(bool enabled) => m_enabled = enabled;

    /// <summary>Enabled, and its object active in the tree.</summary>
    public bool ActiveAndEnabled => m_on && !m_destroyed;

    protected virtual void OnAwake() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnAppFocus(bool focused) { }
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnAppQuit() { }

    /// <summary>A renderer of this object came into or went out of every camera's view.</summary>
    protected virtual void OnVisibilityChanged(bool visible) { }

    // The per-frame hooks, for the loop's lists (the hooks themselves stay protected).
    internal void RunUpdate() => OnUpdate();
    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunLateUpdate() => OnLateUpdate();

    internal bool Has(HookFlags f) => (m_hooks & f) != 0;

    internal void Wake()
    {
        if (m_awoken || m_destroyed) return;
        m_awoken = true;
        if (Has(HookFlags.Awake)) Call(HookFlags.Awake);
    }

    /// <summary>Runs OnEnabled or OnDisabled when "active and enabled" has changed since the last call.</summary>
    internal void RefreshOn()
    {
        var owner = OwnerOrNull;
        bool want = m_enabled && m_awoken && !m_destroyed && !m_destroyQueuedFlush && owner is not null && owner.m_activeInTree;
        if (want == m_on) return;
        m_on = want;
        var loop = m_context.Loop;
        if (want)
        {
            loop.Register(this);
            if (Has(HookFlags.Enabled)) Call(HookFlags.Enabled);
        }
        else
        {
            loop.Unregister(this);
            if (Has(HookFlags.Disabled)) Call(HookFlags.Disabled);
        }
    }

    /// <summary>Set by the flush while it disables the behaviour, so nothing can re-enable it.</summary>
    internal bool m_destroyQueuedFlush;

    /// <summary>Calls one hook; an exception is logged with the object's path and the frame goes on.</summary>
    internal void Call(HookFlags hook)
    {
        try
        {
            switch (hook)
            {
                case HookFlags.Awake: OnAwake(); break;
                case HookFlags.Enabled: OnEnabled(); break;
                case HookFlags.Start: OnStart(); break;
                case HookFlags.Update: OnUpdate(); break;
                case HookFlags.FixedUpdate: OnFixedUpdate(); break;
                case HookFlags.LateUpdate: OnLateUpdate(); break;
                case HookFlags.Disabled: OnDisabled(); break;
                case HookFlags.Destroyed: OnDestroyed(); break;
                case HookFlags.AppQuit: OnAppQuit(); break;
            }
        }
        catch (Exception ex)
        {
            LogHookFailure(ex, hook.ToString());
        }
    }

    internal void CallAppState(HookFlags hook, bool value)
    {
        try
        {
            if (hook == HookFlags.AppFocus) OnAppFocus(value);
            else if (hook == HookFlags.Visibility) OnVisibilityChanged(value);
            else OnAppPause(value);
        }
        catch (Exception ex)
        {
            LogHookFailure(ex, hook.ToString());
        }
    }

    internal void LogHookFailure(Exception ex, string what) =>
        Log.Exception(ex, $"{Path}: {what} threw", OwnerOrNull);
}

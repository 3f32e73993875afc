using Engine;

namespace Game.Core;

/// <summary>
/// A small scene-component base for HUD views that are not bound to Lua: subclasses call <see cref="Init"/>
/// themselves and override the hooks; destruction removes the listeners.
/// </summary>
public class BaseView : Behaviour
{
    public Transform? m_trans;
    /// <summary>The script of the view's panel, where a view has one.</summary>
    public string? m_UILuaPath;

    public virtual void Init()
    {
        m_trans = Transform;
        RegistorListener();
    }

    public virtual void Show() { }

    public virtual void Hide() { }

    public virtual void RegistorListener() { }

    public virtual void RemoveListener() { }

    protected override void OnDestroyed() => RemoveListener();
}

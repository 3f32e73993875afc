using Engine;

namespace Game.Entity;

/// <summary>On a model without a view of its own (a shape-shift model): the view that owns it, for the model's animation handlers.</summary>
public sealed class ViewTransform : Behaviour
{
    public ViewEntity? m_rootViewEntity;

    public void Init(ViewEntity? rootViewEntity) => m_rootViewEntity = rootViewEntity;
}

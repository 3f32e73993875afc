using Engine;

namespace Game.World;

/// <summary>A grass object that a grid-window loader may file; loading and releasing it do nothing.</summary>
public abstract class GrassObject : IDynamicObj
{
    public SceneObject? obj;

    public void Load() { }

    public void Release() { }
}

namespace Game.World;

/// <summary>An object filed in a cell of a <see cref="DynamicLoader"/>: loaded when its cell enters the window, released when it leaves.</summary>
public interface IDynamicObj
{
    void Load();

    void Release();
}

namespace Game.Util;

/// <summary>An object that a <see cref="CommonPool{T}"/> hands out again.</summary>
public interface IPoolItem
{
    void OnInit();
    void OnRelease();
}

namespace Game.Render.Environment;

/// <summary>One part of the look that the environment manager blends: sky, light, fog, weather or scene materials.</summary>
public interface IEnvironmentCtrl
{
    /// <summary>The scene changed: find the scene objects to drive.</summary>
    void Init();

    /// <summary>Blends to the bag over <paramref name="duration"/> seconds.</summary>
    void CrossFacde(EnvirmonmentParam param, float duration);

    void Dispose();
}

using Engine;

namespace Game.Ui;

public static class ComponentExtensions
{
    /// <summary>The component's node when it is a UI rectangle, else null.</summary>
    public static UiRect? rectTransform(this Component component) => component.Transform as UiRect;

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}

using Engine;

namespace Game.Ui;

/// <summary>One slot of the marquee: its object, its text and the mask that clips the scrolling text.</summary>
public sealed class TextComponent
{
    public SceneObject? pmdGo;
    public UiText? pmdText;
    public UiRect? textMask;
}

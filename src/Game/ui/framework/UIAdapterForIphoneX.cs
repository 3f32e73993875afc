using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Insets a rectangle from both sides on the iPhone X screen size (in pixels or in points).</summary>
public sealed class UIAdapterForIphoneX : Behaviour
{
    public (int X, int Y) iphoneXScreen = (2436, 1125);
    public int widthOffeset = 72;
    public UiRect? rect;

    protected override void OnStart()
    {
        rect = Transform as UiRect;
        AdapterScreen();
    }

    public void AdapterScreen()
    {
        if (!IsAlive(rect)) return;
        int w = Screen.Width, h = Screen.Height;
        bool pixels = w == iphoneXScreen.X && h == iphoneXScreen.Y;
        bool points = w == iphoneXScreen.X / 3 && h == iphoneXScreen.Y / 3;
        if (!pixels && !points) return;
        rect.OffsetMin = new Vector2(widthOffeset, 0);
        rect.OffsetMax = new Vector2(-widthOffeset, 0);
    }
}

namespace Game.Ui;

/// <summary>What the HUD does when a panel is placed or becomes the top panel.</summary>
public enum ShowHUDType
{
    Remain = 0,
    Show = 1,
    Hide = 2,
}

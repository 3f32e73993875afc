namespace Game.Ui;

/// <summary>How a panel closes: not at all, destroyed, hidden off screen with its component off, or hidden off screen.</summary>
public enum CloseUIType
{
    CUT_Null = 0,
    CUT_Destroy = 1,
    CUT_Hide = 2,
    CUT_NotRender = 3,
}

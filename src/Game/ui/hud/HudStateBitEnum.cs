namespace Game.Ui;

/// <summary>The reasons that can hide every HUD; a set bit (1 &lt;&lt; value) means the reason permits it.</summary>
public enum HudStateBitEnum
{
    Normal = 0,
    TelePort = 1,
    Drama = 2,
}

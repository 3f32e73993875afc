namespace Game.Ui;

/// <summary>Name-flash colour kinds the scripts pass around.</summary>
public static class UINameFlashColorType
{
    public static int Neutral = 1;
    public static int Enemy = 2;
}

namespace Game.Render;

// Stands in for the player's own performance limits until the performance levels arrive.
public sealed class CustomPerformanceInfo
{
    public int ShaderLevel;
    public int ScreenAvatarMaxNum = 100;
    public int ScreenPetMaxNum = 50;
}

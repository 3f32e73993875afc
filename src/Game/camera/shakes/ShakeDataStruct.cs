namespace Game.Cameras;

/// <summary>The shakes of an animator state for models whose resource path names <see cref="ownerName"/>.</summary>
public class ShakeDataStruct
{
    public string ownerName = "";
    public List<ShakeStruct> shakeList = new();
}

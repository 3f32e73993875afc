namespace Game.Cameras;

// Stands in for the cameras' shake data entry of one owner.
public class ShakeDataStruct
{
    public string ownerName = "";
    public List<ShakeStruct> shakeList = new();
}

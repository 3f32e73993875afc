namespace Game.Cameras;

// Stands in for the cameras' single shake entry.
public class ShakeStruct
{
    public string respath = "";
    public float startTime;
    public float endTime;
    public bool isHideUI;
    public bool isBaseOnPlayerPosition;
}

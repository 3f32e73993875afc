namespace Game.Cameras;

/// <summary>One clip shake of an animator state: its clip, when it starts and ends after the state's entry, and what it takes over.</summary>
public class ShakeStruct
{
    public string respath = "";
    public float startTime;
    public float endTime;
    public bool isHideUI;
    public bool isBaseOnPlayerPosition;
}

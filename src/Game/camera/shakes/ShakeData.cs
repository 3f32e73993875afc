using Engine;

namespace Game.Cameras;

/// <summary>One pooled clip player of the clip shaker and the shake it runs.</summary>
public sealed class ShakeData
{
    public string resPath = "";
    public ClipPlayer? animation;
    public float duration;
    public bool shaking;
    public bool isHideUI;
    public bool isBaseOnPlayerPosition;
    public Routine? endRoutine;
}
